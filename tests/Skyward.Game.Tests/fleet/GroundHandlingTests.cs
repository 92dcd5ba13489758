using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;
using Xunit.Abstractions;

namespace Skyward.Game.Tests.Fleet;

/// <summary>
/// The fleet on the ground: every aircraft stands still on its brakes at idle, rolls free and slows down with its
/// engines stopped, and runs straight and level with the rudder centred.
/// </summary>
[Collection(FlightCollection.Name)]
public class GroundHandlingTests(ITestOutputHelper output)
{
    /// <summary>The aircraft on wheels (the helicopter stands on skids, which the wheel rules do not cover).</summary>
    public static TheoryData<string> Aeroplanes => new() { "aircraft/Trainer", "aircraft/WaterBomber", "aircraft/Cargo", "aircraft/Jet" };

    [Theory]
    [MemberData(nameof(Aeroplanes))]
    public void Stands_still_on_its_brakes_at_idle(string file)
    {
        using var t = new FlightTester(file);
        t.Facade.Throttle = 0f;
        t.Facade.Brakes = 1f;
        t.Step(100); // settled on its springs against the idle thrust
        var start = t.Node.Position;
        var heading = t.Heading;
        var fastest = 0f;
        t.Fly(30f, () =>
        {
            fastest = MathF.Max(fastest, GroundSpeed(t));
            return true;
        });
        var turned = Mathf.DeltaAngle(heading, t.Heading);
        output.WriteLine($"{file}: fastest {fastest:F4} m/s, moved {(t.Node.Position - start).Length():F4} m, turned {turned:F3}° (idle thrust {t.Thrust:F0} N)");
        Assert.True(t.Thrust > 0f, "the engines idle, pushing against the brakes");
        Assert.True(fastest < 0.02f, $"rolled at up to {fastest:F4} m/s");
        Assert.True(MathF.Abs(turned) < 0.5f, $"turned {turned:F3}°");
    }

    [Theory]
    [MemberData(nameof(Aeroplanes))]
    public void Rolls_free_on_a_flat_runway_only_ever_slower(string file)
    {
        using var t = new FlightTester(file);
        foreach (var gear in t.Node.GetComponentsInChildren<GLandingGear>()) gear.enabledParkAutoBrake = false;
        t.Facade.Throttle = 0f;
        t.Engine.Input.Tap(Key.F4); // engines off
        t.Fly(30f, () => t.Thrust > 1f);
        Assert.True(t.Thrust <= 1f, $"the stopped engines still push {t.Thrust:F0} N");
        t.Body.Velocity = t.Node.Forward * 1f;
        var last = 1f;
        var speeds = new List<float>();
        for (var second = 0; second < 30; second++)
        {
            t.Step(50);
            var speed = GroundSpeed(t);
            speeds.Add(speed);
            Assert.True(speed <= last + 5e-3f, $"sped up from {last:F4} to {speed:F4} m/s after {second + 1} s: {string.Join(" ", speeds.Select(s => s.ToString("F3")))}");
            last = speed;
        }
        output.WriteLine($"{file}: {string.Join(" ", speeds.Select(s => s.ToString("F3")))}");
        Assert.True(last < 1f, $"still at {last:F4} m/s");
    }

    [Theory]
    [MemberData(nameof(Aeroplanes))]
    public void Runs_straight_and_level_on_its_wheels_with_the_rudder_centred(string file)
    {
        // the tyres alone: no aerodynamic force and no nose-wheel steering, full power along the runway
        using var t = new FlightTester(file);
        t.Flight.globalApplyForceVectors = false;
        foreach (var steering in t.Node.GetComponentsInChildren<NoseWheelSteering>()) steering.Enabled = false;
        t.Facade.Throttle = 1f;
        t.Step(50);
        var heading = t.Heading;
        var x = t.Node.Position.X;
        float maxRoll = 0f, maxRollRate = 0f;
        t.Fly(10f, () =>
        {
            maxRoll = MathF.Max(maxRoll, MathF.Abs(t.Roll));
            maxRollRate = MathF.Max(maxRollRate, MathF.Abs(Vector3.Dot(t.Body.AngularVelocity, t.Node.Forward)));
            return true;
        });
        var turned = Mathf.DeltaAngle(heading, t.Heading);
        output.WriteLine($"{file}: {t.Speed:F1} m/s after 10 s, roll up to {maxRoll:F4}° ({maxRollRate:F4} rad/s), turned {turned:F4}°, drifted {t.Node.Position.X - x:F4} m");
        Assert.True(t.Speed > 10f, "the run gathers speed");
        Assert.True(maxRoll < 0.01f && maxRollRate < 0.001f, $"rocked to {maxRoll:F4}° at up to {maxRollRate:F4} rad/s");
        Assert.True(MathF.Abs(turned) < 0.01f, $"turned {turned:F4}°");
        Assert.True(MathF.Abs(t.Node.Position.X - x) < 0.02f, $"drifted {t.Node.Position.X - x:F4} m sideways");
    }

    /// <summary>Speed of the centre of mass along the ground (it also sways a few mm/s as the body rocks on its springs).</summary>
    private static float GroundSpeed(FlightTester t) => new Vector2(t.Body.Velocity.X, t.Body.Velocity.Z).Length();
}
