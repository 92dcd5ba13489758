using Skyward.Game.Tests.Flight;
using Xunit.Abstractions;

namespace Skyward.Game.Tests.Fleet;

/// <summary>
/// Each fleet aircraft flies its handbook figures headless and must land within ±15 % of the published
/// figures of its real class: lift-off speed (the stick held half back from the start of the roll), stall speed
/// (the slowest level flight the elevator can hold at idle), top level speed, best climb and a 360° turn.
/// </summary>
[Collection(FlightCollection.Name)]
public class FleetFiguresTests(ITestOutputHelper output)
{
    /// <summary>
    /// The class figures: lift-off, stall (clean), top level speed (m/s), best climb (m/s), 360° turn (s); NaN where a
    /// figure does not apply (a helicopter has no lift-off or stall speed). A helicopter also holds its hover within
    /// <see cref="HoverError"/> metres.
    /// </summary>
    public sealed record ClassFigures(float LiftOff, float Stall, float TopSpeed, float Climb, float Turn, float HoverError = float.NaN,
        float FlapsStall = float.NaN);

    public static TheoryData<string> Planes => new() { "trainer", "waterbomber", "cargo", "jet", "helicopter" };

    private static (FlightProfile profile, ClassFigures target) Plane(string name) => name switch
    {
        // four-seat high-wing single (handbook: stall 24.7, 20.6 with full flaps, lift-off 28, climb 3.7 at 38, top 64, 30° turn ≈ 45 s)
        "trainer" => (new FlightProfile("aircraft/Trainer", ClimbSpeed: 36f, TurnSpeed: 45f, Flaps: true),
            new ClassFigures(28f, 24.7f, 64f, 3.7f, 45f, FlapsStall: 20.6f)),
        // twin-turboprop amphibian at 17 t (data sheet: stall ≈ 40 clean, ≈ 33 with flaps, lift-off ≈ 40, climb ≈ 7, top 90–100;
        // a coordinated 30° turn at 65 m/s takes 2π·v / (g·tan 30°) ≈ 72 s)
        "waterbomber" => (new FlightProfile("aircraft/WaterBomber", ClimbSpeed: 55f, TurnSpeed: 65f, Flaps: true),
            new ClassFigures(40f, 40f, 95f, 7f, 72f, FlapsStall: 33f)),
        // twin-turboprop utility (data sheet: stall ≈ 35 clean, ≈ 30 with flaps, lift-off ≈ 35 short field, climb ≈ 8, top 75–90;
        // a coordinated 30° turn at 55 m/s takes ≈ 61 s)
        "cargo" => (new FlightProfile("aircraft/Cargo", ClimbSpeed: 46f, TurnSpeed: 55f, Flaps: true),
            new ClassFigures(35f, 35f, 82f, 8f, 61f, FlapsStall: 30f)),
        // afterburning light fighter (lift-off 75-85, stall 60, climb > 150 m/s); level speed capped at 250 m/s
        // on afterburner; a 60° bank (2 g) level turn at 150 m/s takes 2πV / (g tan 60°) ≈ 55 s
        "jet" => (new FlightProfile("aircraft/Jet", ClimbSpeed: 200f, TurnSpeed: 150f,
                TurnBank: 60f, FullThrottle: 2f, ClimbTime: 24f, MaxClimbPitch: 70f),
            new ClassFigures(80f, 60f, 250f, 160f, 55f)),
        // light turbine helicopter (climb 6.5 m/s, cruise 58, never-exceed 66: top level speed taken as 60 m/s);
        // a 30° bank level turn at 40 m/s takes 2πV / (g tan 30°) ≈ 44 s; the hover holds height within 1 m
        "helicopter" => (new FlightProfile("aircraft/Helicopter", ClimbSpeed: 0f, TurnSpeed: 40f,
                CruiseAltitude: 300f, Helicopter: true, ClimbTime: 30f),
            new ClassFigures(float.NaN, float.NaN, 60f, 6.5f, 44f, HoverError: 1f)),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void Flies_like_its_class(string name)
    {
        var (profile, target) = Plane(name);
        var f = FleetFigures.Measure(profile, output.WriteLine);
        output.WriteLine($"{name}: {f}");
        Within(f.LiftOffSpeed, target.LiftOff, "lift-off speed");
        Within(f.StallSpeed, target.Stall, "stall speed");
        Within(f.FlapsStallSpeed, target.FlapsStall, "stall speed with the flaps down");
        Within(f.TopSpeed, target.TopSpeed, "top level speed");
        Within(f.BestClimb, target.Climb, "best climb");
        Within(f.TurnTime, target.Turn, "360° turn time");
        if (float.IsFinite(target.HoverError))
            Assert.True(f.HoverError <= target.HoverError, $"hover height error {f.HoverError:F2} m, allowed {target.HoverError:F2} m");
    }

    private static void Within(float measured, float published, string what)
    {
        if (float.IsNaN(published)) return; // the figure does not apply to this class
        Assert.True(float.IsFinite(measured) && MathF.Abs(measured - published) <= 0.15f * published,
            $"{what}: measured {measured:F2}, published {published:F2} (±15 %)");
    }
}
