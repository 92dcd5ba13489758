using Skyward.Game.Tests.Flight;
using Xunit.Abstractions;

namespace Skyward.Game.Tests.Fleet;

/// <summary>
/// Taking off as a new pilot would: full power, the stick held half back from the start of the roll, the gear
/// raised once airborne. Each aeroplane lifts off near its class's speed and climbs away without over-rotating
/// or stalling; letting the stick go a few seconds after lift-off leaves it climbing, never diving into the ground.
/// </summary>
[Collection(FlightCollection.Name)]
public class TakeOffHandlingTests(ITestOutputHelper output)
{
    public static TheoryData<string, float, float, float> Planes => new()
    {
        // template, class lift-off speed, full power, highest pitch of a sound climb-out
        { "aircraft/Trainer", 28f, 1f, 20f },
        { "aircraft/WaterBomber", 40f, 1f, 25f },
        { "aircraft/Cargo", 35f, 1f, 32f },
        { "aircraft/Jet", 80f, 1f, 60f },
    };

    private sealed record Climb(float LiftOffSpeed, float HeightAfter20s, float HighestPitch, float HighestStall, float LowestAfterRelease,
        float HeightAtRelease, float HeightAfterRelease);

    private static Climb Fly(string file, float full, float releaseAfter)
    {
        using var t = new FlightTester(file);
        t.Step(25);
        var ground = t.Altitude;
        t.Facade.Throttle = full;
        t.Facade.Elevator = FleetFigures.TakeOffElevator;
        float liftOff = float.NaN, liftOffTime = float.NaN, pitch = float.MinValue, stall = 0f;
        float released = float.NaN, lowest = float.MaxValue, after20 = float.NaN;
        t.Fly(120f, () =>
        {
            if (float.IsNaN(liftOff) && !t.OnGround && t.Altitude > ground + 0.3f)
            {
                liftOff = t.Speed;
                liftOffTime = t.Time;
            }
            if (float.IsNaN(liftOffTime)) return true;
            var since = t.Time - liftOffTime;
            if (since > 1f) t.Facade.LandingGears = 0f;
            if (since >= releaseAfter && float.IsNaN(released))
            {
                t.Facade.Elevator = t.Facade.ElevatorFor(0.5f); // the stick let go: the elevator rests at the trim
                released = t.Altitude - ground;
            }
            if (!float.IsNaN(released)) lowest = MathF.Min(lowest, t.Altitude - ground);
            else
            {
                pitch = MathF.Max(pitch, t.Pitch);
                stall = MathF.Max(stall, t.Flight.stall);
            }
            if (float.IsNaN(after20) && since >= 20f) after20 = t.Altitude - ground;
            return since < releaseAfter + 30f;
        });
        return new Climb(liftOff, after20, pitch, stall, lowest, released, t.Altitude - ground);
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void Lifts_off_near_its_class_speed_with_the_stick_half_back_and_climbs_away(string file, float classLiftOff, float full, float maxPitch)
    {
        var c = Fly(file, full, releaseAfter: 1e6f);
        output.WriteLine($"{file}: lift-off {c.LiftOffSpeed:F1} m/s, {c.HeightAfter20s:F0} m after 20 s, pitch up to {c.HighestPitch:F1}°, stall {c.HighestStall:F2}");
        Assert.InRange(c.LiftOffSpeed, 0.85f * classLiftOff, 1.2f * classLiftOff);
        Assert.True(c.HeightAfter20s > 40f, $"only {c.HeightAfter20s:F0} m up 20 s after lift-off");
        Assert.True(c.HighestPitch < maxPitch, $"rotated to {c.HighestPitch:F1}°");
        Assert.True(c.HighestStall < 0.05f, $"stalled {c.HighestStall:F2} of its surfaces");
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void Letting_the_stick_go_after_lift_off_leaves_it_climbing(string file, float classLiftOff, float full, float maxPitch)
    {
        _ = (classLiftOff, maxPitch);
        foreach (var release in new[] { 3f, 8f })
        {
            var c = Fly(file, full, releaseAfter: release);
            output.WriteLine($"{file}, stick let go {release} s after lift-off at {c.HeightAtRelease:F0} m: lowest {c.LowestAfterRelease:F0} m, {c.HeightAfterRelease:F0} m 30 s later");
            Assert.True(c.LowestAfterRelease > 0.5f * c.HeightAtRelease, $"sank from {c.HeightAtRelease:F0} m to {c.LowestAfterRelease:F0} m");
            Assert.True(c.HeightAfterRelease > c.HeightAtRelease + 20f, $"{c.HeightAfterRelease:F0} m 30 s after letting go at {c.HeightAtRelease:F0} m");
        }
    }
}
