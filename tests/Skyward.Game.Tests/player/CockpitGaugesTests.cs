using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Game.Tests.Fleet;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Player;

/// <summary>
/// The cockpit panels' gauges read the flight model's instrument values: the airspeed needle turns once per
/// 80 m/s, the altimeter's long hand once per 1,000 m and its short hand once per 10,000 m (clockwise as the pilot
/// sees them, a negative turn about the gauge's forward axis), and the attitude horizon turns with the bank and
/// rides down 1.2 mm per degree of nose-up pitch, at most 40 mm.
/// </summary>
[Collection(FlightCollection.Name)]
public sealed class CockpitGaugesTests
{
    public static TheoryData<string> Fleet => new() { "aircraft/Trainer", "aircraft/WaterBomber", "aircraft/Cargo", "aircraft/Jet", "aircraft/Helicopter" };

    [Theory]
    [MemberData(nameof(Fleet))]
    public void Every_cockpit_has_the_three_gauges_in_front_of_its_camera(string file)
    {
        using var t = new FlightTester(file, new Vector3(0, 300, 0));
        var gauges = Gauges(t.Node);
        Assert.NotNull(gauges);
        var camera = Enumerable.Range(0, t.Flight.labeled_surfacemisc_count).Select(i => t.Flight.labeled_surfacemisc[i])
            .First(m => m.cameraPosition).node;
        foreach (var name in new[] { "Airspeed", "Attitude", "Altimeter" })
        {
            var gauge = gauges!.FindChild(name)!;
            var local = camera.InverseTransformPoint(gauge.Position);
            // ahead of the eye, below its line of sight, within the view (half a 65° field of view)
            Assert.True(local.Z > 0.3f, $"{name} is {local.Z:F2} m ahead");
            Assert.True(local.Y < 0f && MathF.Atan2(-local.Y, local.Z) * Mathf.Rad2Deg < 30f, $"{name} at {local}");
        }
        // nothing translucent wraps the eye (a box round the camera would tint the whole view)
        foreach (var renderer in t.Node.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.SharedMaterial is not { } material || material.Color.A >= 1f) continue;
            var eye = renderer.Node.InverseTransformPoint(camera.Position);
            Assert.False(MathF.Abs(eye.X) < 0.5f && MathF.Abs(eye.Y) < 0.5f && MathF.Abs(eye.Z) < 0.5f,
                $"the translucent {renderer.Node.Name} encloses the cockpit camera");
        }
    }

    public static TheoryData<float, float> Speeds => new() { { 0f, 0f }, { 20f, -90f }, { 40f, -180f }, { 60f, -270f } };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_airspeed_needle_turns_once_per_80_metres_per_second(float speed, float angle)
    {
        using var t = new FlightTester("aircraft/Trainer", new Vector3(0, 300, 0));
        t.Flight.gaugesAirspeedGenerate = false;
        t.Flight.gaugesAirspeed_output = speed;
        t.Step(1);
        var needle = Gauges(t.Node)!.FindChild("Airspeed")!.Children.First(c => c.Name.StartsWith("AirspeedNeedle", StringComparison.Ordinal));
        Assert.Equal(Mathf.NormalizeAngle180(angle), Mathf.NormalizeAngle180(needle.LocalEulerAngles.Z), 2);
    }

    public static TheoryData<float, float, float> Heights => new() { { 0f, 0f, 0f }, { 250f, -90f, -9f }, { 1500f, -180f, -54f }, { 2750f, -990f, -99f } };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_altimeter_hands_turn_once_per_1000_and_10000_metres(float altitude, float longHand, float shortHand)
    {
        using var t = new FlightTester("aircraft/Trainer", new Vector3(0, 300, 0));
        t.Flight.gaugesAltimeterGenerate = false;
        t.Flight.gaugesAltimeter_output = altitude;
        t.Step(1);
        var altimeter = Gauges(t.Node)!.FindChild("Altimeter")!;
        var hand = altimeter.Children.First(c => c.Name.StartsWith("AltimeterNeedle", StringComparison.Ordinal));
        var small = altimeter.Children.First(c => c.Name.StartsWith("AltimeterHand", StringComparison.Ordinal));
        Assert.Equal(Mathf.NormalizeAngle180(longHand), Mathf.NormalizeAngle180(hand.LocalEulerAngles.Z), 2);
        Assert.Equal(Mathf.NormalizeAngle180(shortHand), Mathf.NormalizeAngle180(small.LocalEulerAngles.Z), 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(10f, 0f, -0.012f, 0f)]
    [InlineData(-5f, 30f, 0.006f, 30f)]
    [InlineData(50f, -45f, -0.04f, -45f)]
    [InlineData(-80f, 0f, 0.04f, 0f)]
    public void The_attitude_horizon_rides_with_the_pitch_and_turns_with_the_bank(float pitch, float roll, float offset, float turn)
    {
        var indicator = new AttitudeIndicator();
        var (o, r) = indicator.HorizonFor(pitch, roll);
        Assert.Equal(offset, o, 5);
        Assert.Equal(turn, r, 5);
    }

    [Fact]
    public void In_a_bank_the_horizon_of_the_panel_turns_with_it()
    {
        using var t = new FlightTester("aircraft/Trainer", new Vector3(0, 300, 0));
        t.Node.EulerAngles = new Vector3(-10f, 0f, -30f); // nose 10° up, right wing 30° down
        t.Step(1);
        var horizon = Gauges(t.Node)!.FindChild("Attitude")!.FindChild("Horizon")!;
        var pitch = -Mathf.NormalizeAngle180(t.Node.EulerAngles.X);
        var roll = -Mathf.NormalizeAngle180(t.Node.EulerAngles.Z);
        Assert.Equal(-0.0012f * pitch, horizon.LocalPosition.Y, 4);
        Assert.Equal(roll, Mathf.NormalizeAngle180(horizon.LocalEulerAngles.Z), 1);
    }

    /// <summary>The panel's gauges, wherever the cockpit holds them.</summary>
    private static Node Gauges(Node aircraft)
    {
        foreach (var child in aircraft.Children)
        {
            if (child.Name == "Gauges") return child;
            if (child.ChildCount > 0 && TryGauges(child) is { } found) return found;
        }
        throw new InvalidOperationException("no gauges");

        static Node? TryGauges(Node n)
        {
            foreach (var c in n.Children)
            {
                if (c.Name == "Gauges") return c;
                if (TryGauges(c) is { } f) return f;
            }
            return null;
        }
    }
}
