using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class FloaterTests
{
    private const float Density = 1000f;
    private const float Gravity = 9.81f;

    /// <summary>Still water at one level everywhere, or only where x ≥ <paramref name="fromX"/>.</summary>
    private sealed class Pond(float level, float fromX = float.NegativeInfinity) : IWaterSurface
    {
        public bool TryGetWaterLevel(float x, float z, out float l)
        {
            l = level;
            return x >= fromX;
        }
    }

    /// <summary>A body whose one float sits at its centre of mass (so the water never turns it), with no ground below.</summary>
    private static (RigidBody Body, Floater Float) FloatingBox(Vector3 position, float mass, float volume, float height)
    {
        var node = Node.Create("Box");
        node.Position = position;
        node.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f) });
        var body = node.AddComponent<RigidBody>();
        body.Mass = mass;
        body.AngularDrag = 0.05f;
        var f = node.AddComponent<Floater>();
        f.Volume = volume;
        f.Height = height;
        return (body, f);
    }

    [Theory]
    // node height, float height, water level -> share under water: (level - (y - h/2)) / h, clamped to 0..1
    [InlineData(5f, 1f, 5f, 0.5f)]
    [InlineData(5f, 2f, 5.5f, 0.75f)]
    [InlineData(5f, 2f, 4.5f, 0.25f)]
    [InlineData(5f, 1f, 4.5f, 0f)]
    [InlineData(5f, 1f, 4f, 0f)]
    [InlineData(5f, 1f, 5.5f, 1f)]
    [InlineData(5f, 1f, 7f, 1f)]
    public void The_share_under_water_grows_from_the_float_bottom_to_its_top(float y, float height, float level, float expected) =>
        Assert.Equal(expected, Floater.ImmersionAt(y, height, level), 6);

    [Theory]
    // coefficient, speed -> drag (N): c·|v|·max(|v|, 1): linear below 1 m/s, quadratic above
    [InlineData(50f, 0.5f, 25f)]
    [InlineData(50f, -0.5f, 25f)]
    [InlineData(50f, 1f, 50f)]
    [InlineData(50f, 2f, 200f)]
    [InlineData(50f, -3f, 450f)]
    [InlineData(2000f, 0.25f, 500f)]
    [InlineData(0f, 5f, 0f)]
    public void The_water_drag_is_linear_below_one_metre_a_second_and_quadratic_above(float coefficient, float speed, float expected) =>
        Assert.Equal(expected, Floater.DragMagnitude(coefficient, speed), 3);

    [Theory]
    // mass (kg), float volume (m³), float height (m) -> the float's node comes to rest where the water it
    // displaces weighs what the body does: share under = m / (ρ·V), node = level + h/2 - share·h
    [InlineData(1000f, 2f, 1f, 0f)]
    [InlineData(1500f, 2f, 1f, -0.25f)]
    [InlineData(400f, 2f, 2f, 0.6f)]
    [InlineData(300f, 1f, 0.5f, 0.1f)]
    public void A_body_floats_where_the_water_it_displaces_weighs_what_it_does(float mass, float volume, float height, float aboveLevel)
    {
        const float level = 3f;
        using var engine = new Engine();
        var (body, f) = FloatingBox(new Vector3(0f, level + 1f, 0f), mass, volume, height);
        engine.GetModule<PhysicsWorld>().AddWaterSurface(new Pond(level));
        engine.RunFor(30.0);

        Assert.Equal(level + aboveLevel, body.Node.Position.Y, 0.01f);
        Assert.True(body.Velocity.Length() < 0.01f, $"still bobbing at {body.Velocity}");
        Assert.Equal(mass / (Density * volume), f.Immersion, 0.01f);
        Assert.True(f.InWater);
        Assert.Equal(mass * Gravity, f.LastForce.Y, mass * Gravity * 0.01f);
    }

    [Fact]
    public void A_body_too_heavy_for_its_float_sinks()
    {
        using var engine = new Engine();
        var (body, f) = FloatingBox(new Vector3(0f, 3f, 0f), 3000f, 2f, 1f);
        engine.GetModule<PhysicsWorld>().AddWaterSurface(new Pond(3f));
        engine.RunFor(5.0);

        Assert.Equal(1f, f.Immersion);
        Assert.True(body.Node.Position.Y < 0f, $"at {body.Node.Position.Y}");
        Assert.True(body.Velocity.Y < 0f);
    }

    [Fact]
    public void Out_of_the_water_a_float_does_nothing()
    {
        using var engine = new Engine();
        var (body, f) = FloatingBox(new Vector3(-5f, 1f, 0f), 1000f, 2f, 1f);
        engine.GetModule<PhysicsWorld>().AddWaterSurface(new Pond(3f, fromX: 0f)); // water only east of x = 0
        engine.RunFor(0.5);

        Assert.False(f.InWater);
        Assert.Equal(Vector3.Zero, f.LastForce);
        // a free fall: v = g·t
        Assert.Equal(-Gravity * 0.5f, body.Velocity.Y, 0.05f);
    }

    [Theory]
    // steer angle (degrees, positive turns the float's axes to the right) -> the force (N) across and along
    // a float wholly under water moving straight ahead at 4 m/s, side drag 1000 and forward drag 10:
    // side: 1000·(4·sin θ)²·r' with r' = (cos θ, −sin θ); forward: −10·(4·cos θ)²·f' with f' = (sin θ, cos θ)
    [InlineData(0f, 0f, -160f)]
    [InlineData(30f, 3404.10f, -2103.92f)]
    [InlineData(-30f, -3404.10f, -2103.92f)]
    [InlineData(90f, 0f, -16000f)]
    public void A_turned_float_pushes_its_body_across_the_way_it_moves(float steer, float right, float forward)
    {
        const float volume = 0.5f;
        using var engine = new Engine();
        var (body, f) = FloatingBox(new Vector3(0f, 0f, 0f), 100000f, volume, 1f);
        body.UseGravity = false;
        f.ForwardDrag = 10f;
        f.SideDrag = 1000f;
        f.VerticalDrag = 500f;
        f.SteerAngle = steer;
        engine.GetModule<PhysicsWorld>().AddWaterSurface(new Pond(10f));
        body.Velocity = new Vector3(0f, 0f, 4f);
        engine.RunFor(engine.Time.FixedDeltaTime);

        Assert.Equal(1f, f.Immersion);
        Assert.Equal(right, f.LastForce.X, 0.5f);
        Assert.Equal(forward, f.LastForce.Z, 0.5f);
        Assert.Equal(Density * Gravity * volume, f.LastForce.Y, 0.5f);
    }

    [Fact]
    public void The_drag_of_a_step_stops_a_float_but_never_throws_it_back()
    {
        using var engine = new Engine();
        var (body, f) = FloatingBox(new Vector3(0f, 0f, 0f), 1f, 0.001f, 1f);
        body.UseGravity = false;
        f.SideDrag = 1e7f; // enough to reverse a 1 kg body many times over within a step
        engine.GetModule<PhysicsWorld>().AddWaterSurface(new Pond(10f));
        body.Velocity = new Vector3(10f, 0f, 0f);
        engine.RunFor(engine.Time.FixedDeltaTime);

        Assert.InRange(body.Velocity.X, -1e-3f, 1e-3f);
        Assert.Equal(-10f / engine.Time.FixedDeltaTime, f.LastForce.X, 1f);
    }

    [Fact]
    public void The_highest_water_over_a_point_counts_and_broken_levels_are_ignored()
    {
        using var engine = new Engine();
        var world = engine.GetModule<PhysicsWorld>();
        Assert.False(world.TryGetWaterLevel(0f, 0f, out _));
        world.AddWaterSurface(new Pond(2f));
        world.AddWaterSurface(new Pond(5f, fromX: 10f));
        world.AddWaterSurface(new Pond(float.NaN));

        Assert.True(world.TryGetWaterLevel(0f, 0f, out var west));
        Assert.Equal(2f, west);
        Assert.True(world.TryGetWaterLevel(20f, 0f, out var east));
        Assert.Equal(5f, east);
        Assert.Equal(1.5f, world.DepthBelowWater(new Vector3(20f, 3.5f, 0f)));
        Assert.Equal(0f, world.DepthBelowWater(new Vector3(0f, 3f, 0f)));
    }
}
