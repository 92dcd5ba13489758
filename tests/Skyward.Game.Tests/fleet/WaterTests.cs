using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Physics;
using Xunit.Abstractions;

namespace Skyward.Game.Tests.Fleet;

/// <summary>
/// The aircraft and open water: the landplanes crash when they touch it, the water bomber floats on its hull
/// and wing floats and breaks up only when it comes down onto the water too hard.
/// </summary>
[Collection(Flight.FlightCollection.Name)]
public class WaterTests(ITestOutputHelper output)
{
    private const float Density = 1000f;

    /// <summary>Still water standing at one level over the test ground.</summary>
    private sealed class Pond(float level) : IWaterSurface
    {
        public bool TryGetWaterLevel(float x, float z, out float l)
        {
            l = level;
            return true;
        }
    }

    private static FlightTester WithWater(string file, float level, Vector3 start)
    {
        var t = new FlightTester(file, start);
        t.Engine.GetModule<PhysicsWorld>().AddWaterSurface(new Pond(level));
        return t;
    }

    private static WaterContact Water(FlightTester t) => t.Node.GetComponent<WaterContact>()!;

    [Theory]
    [InlineData("aircraft/Trainer")]
    [InlineData("aircraft/Cargo")]
    [InlineData("aircraft/Jet")]
    [InlineData("aircraft/Helicopter")]
    public void A_landplane_coming_down_into_a_lake_crashes_in_the_water_with_a_splash(string file)
    {
        using var t = WithWater(file, 3f, new Vector3(0f, 12f, 0f));
        Assert.False(Water(t).Floats);
        t.Fly(5f, () => !t.Flight.isCrashed);

        Assert.True(t.Flight.isCrashed, $"{file} still flying at {t.Altitude:F1} m");
        Assert.True(Water(t).crashedInWater);
        Assert.True(Water(t).OnWater);
        Assert.Contains(t.Engine.Scenes.ActiveScene.RootNodes, n => n.Name == "Water splash");
    }

    [Fact]
    public void A_landplane_on_dry_ground_beside_water_below_it_does_not_crash()
    {
        using var t = WithWater("aircraft/Trainer", -0.5f, new Vector3(0f, 1.5f, 0f)); // water under the ground
        t.Step(150);
        Assert.False(t.Flight.isCrashed);
        Assert.False(Water(t).OnWater);
        Assert.False(Water(t).crashedInWater);
    }

    [Fact]
    public void The_water_bomber_floats_with_its_floats_carrying_its_weight()
    {
        const float level = 4f;
        using var t = WithWater("aircraft/WaterBomber", level, new Vector3(0f, level + 1f, 0f));
        t.Facade.LandingGears = 0f;
        t.Engine.Input.Tap(Key.F4); // engines off: no idle thrust creeping it forward
        t.Step(1500);
        var floats = t.Node.GetComponentsInChildren<Floater>();
        var displaced = floats.Sum(f => f.Volume * f.Immersion);
        var lift = floats.Sum(f => f.LastForce.Y);
        output.WriteLine($"root {t.Altitude - level:F2} m above the water, pitch {t.Pitch:F2}°, roll {t.Roll:F2}°, displacing {displaced:F2} m³, lift {lift:F0} N, weight {t.Body.Mass * 9.81f:F0} N, v {t.Body.Velocity}, thrust {t.Thrust:F0}");

        Assert.False(t.Flight.isCrashed);
        Assert.True(Water(t).Floats);
        Assert.True(Water(t).OnWater);
        // at rest the water displaced weighs what the aircraft does: V = m / ρ
        Assert.Equal(t.Body.Mass / Density, displaced, 0.05f);
        Assert.Equal(t.Body.Mass * 9.81f, lift, t.Body.Mass * 9.81f * 0.005f);
        Assert.True(t.Body.Velocity.Length() < 0.02f, $"still moving at {t.Body.Velocity}");
        // afloat on its hull, nearly level, the wings clear of the water
        Assert.InRange(t.Pitch, -1f, 4f);
        Assert.InRange(t.Roll, -0.5f, 0.5f);
        Assert.InRange(t.Altitude - level, 0.3f, 1.2f);
    }

    [Theory]
    // sink rate (m/s) at the moment the hull meets the water -> broken up
    [InlineData(2f, false)]
    [InlineData(5f, false)]
    [InlineData(7f, true)]
    [InlineData(12f, true)]
    public void The_water_bomber_breaks_up_only_when_it_comes_down_onto_the_water_too_hard(float sink, bool breaks)
    {
        const float level = 4f;
        using var t = WithWater("aircraft/WaterBomber", level, new Vector3(0f, level + 2.5f, 0f));
        t.Facade.LandingGears = 0f;
        t.Body.UseGravity = false; // falls at the set rate until the hull touches
        t.Body.Velocity = new Vector3(0f, -sink, 0f);
        var water = Water(t);
        t.Fly(3f, () =>
        {
            if (!water.OnWater) t.Body.Velocity = new Vector3(0f, -sink, 0f);
            else t.Body.UseGravity = true;
            return true;
        });

        Assert.True(water.OnWater || t.Flight.isCrashed);
        Assert.Equal(breaks, t.Flight.isCrashed);
        Assert.Equal(breaks, water.crashedInWater);
    }

    [Fact]
    public void The_water_rudder_turns_the_water_bomber_the_way_the_rudder_points_and_lets_go_at_speed()
    {
        const float level = 4f;
        using var t = WithWater("aircraft/WaterBomber", level, new Vector3(0f, level + 1f, 0f));
        t.Facade.LandingGears = 0f;
        t.Step(250);
        var rudder = t.Node.FindChild("Water rudder")!.GetComponent<Floater>()!;
        var steering = t.Node.GetComponent<Game.Player.NoseWheelSteering>()!;

        // at rest the full lock, blade turned against the pedal: right pedal, blade to the left
        t.Facade.Rudder = 1f;
        t.Step(1);
        Assert.Equal(-steering.maxAngle, rudder.SteerAngle, 0.1f);
        t.Facade.Rudder = 0f;
        t.Step(1);
        Assert.Equal(steering.maxAngle, rudder.SteerAngle, 0.1f);

        // at a walking pace with right rudder it turns right
        t.Facade.Rudder = 1f;
        t.Facade.Throttle = 0.25f;
        var start = t.Heading;
        t.Step(1000);
        var turned = Platform.Mathematics.Mathf.DeltaAngle(start, t.Heading);
        output.WriteLine($"turned {turned:F0}° in 20 s at {t.Speed:F1} m/s");
        Assert.True(turned > 45f, $"turned {turned:F1}°");

        // the lock falls with the square of the speed: max / (1 + (v / v0)²)
        var ratio = t.Flight.speed / steering.waterRudderSpeed;
        Assert.Equal(-steering.maxAngle / (1f + ratio * ratio), rudder.SteerAngle, 0.3f);
    }
}
