/*
 * Feeds unusable sizes, masses, forces and velocities to colliders, wheels and bodies, and checks
 * that each is refused with an error carrying the node's path while the simulated state stays
 * finite. The tests share one pattern: build a small scene in a fresh Engine, apply the bad value,
 * advance time, then read engine.Log.Errors and the body. Further tests limit how often an error
 * may repeat and let a rejected collider join the world once its size is valid.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using PhysicsApi = Skyward.Platform.Physics.Physics;

namespace Skyward.Platform.Tests.Physics;

public class BadInputTests
{
    /// <summary>
    /// Each row holds a factory, so the collider is constructed inside the test body, after its
    /// Engine exists.
    /// </summary>
    public static TheoryData<string, Func<Collider>> BadColliders => new()
    {
        { "zero box", () => new BoxCollider { Size = new Vector3(1f, 0f, 1f) } },
        { "negative box", () => new BoxCollider { Size = new Vector3(-2f, 1f, 1f) } },
        { "NaN box", () => new BoxCollider { Size = new Vector3(float.NaN, 1f, 1f) } },
        { "zero sphere", () => new SphereCollider { Radius = 0f } },
        { "negative sphere", () => new SphereCollider { Radius = -1f } },
        { "zero capsule", () => new CapsuleCollider { Radius = 0.5f, Height = 0f } },
        { "empty mesh", () => new MeshCollider() },
        { "empty terrain", () => new TerrainCollider() },
    };

    [Theory]
    [MemberData(nameof(BadColliders))]
    public void A_collider_of_bad_size_is_rejected_with_an_error_naming_its_node(string _, Func<Collider> make)
    {
        using var engine = new Engine();
        var node = Node.Create("Broken Part");
        node.AddComponent(make());
        var body = node.AddComponent<RigidBody>();
        // Without gravity the body stays at the origin, in the path of the downward ray below. A
        // miss therefore shows that the collider is absent, not that it has fallen out of reach.
        body.UseGravity = false;
        engine.RunFor(0.1);
        Assert.Contains(engine.Log.Errors, e => e.Contains("/Broken Part", StringComparison.Ordinal));
        Assert.False(node.GetComponent<Collider>()!.IsInWorld);
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f));
        Assert.True(Mathf.IsFinite(body.Node.Position) && Mathf.IsFinite(body.Velocity));
    }

    [Theory]
    // mass (kg), radius (m) -> the wheel's mass and radius after: a value that leaves the spin inertia ½·m·r²
    // under 1e-6 kg·m² is refused (the defaults are 20 kg and 0.5 m)
    [InlineData(20f, 1e-20f, 20f, 0.5f)] // r² underflows
    [InlineData(1e-30f, 0.3f, 20f, 0.3f)]
    [InlineData(20f, 1e-4f, 20f, 0.5f)] // 1e-7
    [InlineData(0.008f, 0.016f, 0.008f, 0.016f)] // 1.02e-6
    [InlineData(20f, 0.3f, 20f, 0.3f)]
    public void A_wheel_with_next_to_no_spin_inertia_is_refused_naming_its_node(float mass, float radius, float keptMass, float keptRadius)
    {
        using var engine = new Engine();
        var node = Node.Create("Craft");
        node.Position = new Vector3(0f, 0.5f, 0f);
        PhysicsScene.Ground();
        var leg = Node.Create("Tiny wheel", node);
        var wheel = leg.AddComponent<WheelCollider>();
        // Each value is judged together with the wheel's current other one. In the 1e-30 kg row,
        // radius 0.3 is accepted against the default 20 kg (½·20·0.09 = 0.9), then the mass is
        // refused (4.5e-32), which leaves 20 kg and 0.3 m.
        wheel.Radius = radius; // as the content loader sets fields: on the attached component, radius then mass
        wheel.Mass = mass;
        // The torque gives the wheel a reason to spin, so a vanishing inertia would show in Rpm.
        wheel.MotorTorque = 50f;
        var body = node.AddComponent<RigidBody>();
        body.Mass = 10f;
        engine.RunFor(1.0);

        var refused = engine.Log.Errors.Where(e => e.Contains("/Craft/Tiny wheel", StringComparison.Ordinal)).ToList();
        // An error must be present exactly when one of the two values was not kept: a silent
        // refusal fails, and so does an error about an accepted value.
        Assert.Equal(keptMass == mass && keptRadius == radius, refused.Count == 0);
        Assert.Equal(keptMass, wheel.Mass);
        Assert.Equal(keptRadius, wheel.Radius);
        Assert.True(Mathf.IsFinite(body.Node.Position) && Mathf.IsFinite(body.Velocity) && float.IsFinite(wheel.Rpm));
    }

    [Fact]
    public void The_error_is_logged_once_not_every_step()
    {
        using var engine = new Engine();
        var node = Node.Create("Flat");
        node.AddComponent(new BoxCollider { Size = Vector3.Zero });
        engine.RunFor(1.0);
        // The engine runs for a whole second, many steps long, yet exactly one error may mention
        // this node.
        Assert.Single(engine.Log.Errors, e => e.Contains("/Flat", StringComparison.Ordinal));
    }

    [Fact]
    public void A_collider_fixed_after_rejection_joins_the_world()
    {
        using var engine = new Engine();
        var node = Node.Create("Late");
        var box = (BoxCollider)node.AddComponent(new BoxCollider { Size = Vector3.Zero });
        engine.Tick(0.02);
        Assert.False(box.IsInWorld);
        box.Size = Vector3.One;
        // No tick runs between the new size and this cast, so the corrected box must already be
        // found by the query itself.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f));
    }

    /// <summary>
    /// In the vector rows just one component is bad, which must be enough to refuse the whole
    /// vector.
    /// </summary>
    public static TheoryData<string, Action<RigidBody>> BadCalls => new()
    {
        { "NaN force", b => b.AddForce(new Vector3(float.NaN, 0f, 0f)) },
        { "infinite force", b => b.AddForce(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse) },
        { "NaN force position", b => b.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0f, 0f)) },
        { "NaN torque", b => b.AddTorque(new Vector3(0f, 0f, float.NaN)) },
        { "NaN relative force", b => b.AddRelativeForce(new Vector3(float.NaN, 1f, 1f)) },
        { "NaN velocity", b => b.Velocity = new Vector3(float.NaN, 0f, 0f) },
        { "NaN angular velocity", b => b.AngularVelocity = new Vector3(0f, float.NegativeInfinity, 0f) },
        { "zero mass", b => b.Mass = 0f },
        { "negative mass", b => b.Mass = -5f },
        { "NaN mass", b => b.Mass = float.NaN },
        { "NaN drag", b => b.Drag = float.NaN },
        { "negative angular drag", b => b.AngularDrag = -1f },
        { "NaN centre of mass", b => b.CenterOfMass = new Vector3(float.NaN, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Bad_values_for_a_body_are_rejected_and_never_reach_the_world(string _, Action<RigidBody> call)
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Craft", new Vector3(0f, 10f, 0f), Vector3.One, 2f);
        // This tick puts the body in motion before the bad call, so the call meets a body that is
        // already being simulated.
        engine.Tick(0.02);
        call(body);
        // Together with the tick above, the body falls for 0.22 s and should reach about -9.81 ·
        // 0.22 = -2.16 m/s. A refused call must leave that fall undisturbed.
        engine.RunFor(0.2);
        Assert.Contains(engine.Log.Errors, e => e.Contains("/Craft", StringComparison.Ordinal));
        // The box was made with 2 kg, so the rows that set a bad mass must leave the earlier value
        // in place.
        Assert.Equal(2f, body.Mass);
        Assert.True(Mathf.IsFinite(body.Node.Position) && Mathf.IsFinite(body.Velocity) && Mathf.IsFinite(body.AngularVelocity));
        Assert.True(float.IsFinite(body.Node.Rotation.W));
        // still falling normally
        Assert.InRange(body.Velocity.Y, -9.81f * 0.22f - 0.2f, -9.81f * 0.22f + 0.2f);
    }

    [Fact]
    public void A_bad_force_sent_every_step_is_not_logged_every_step()
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Spammer", new Vector3(0f, 10f, 0f), Vector3.One);
        for (var i = 0; i < 250; i++)
        {
            body.AddForce(new Vector3(float.NaN, 0f, 0f));
            engine.Tick(0.02);
        }
        var errors = engine.Log.Errors.Count(e => e.Contains("/Spammer", StringComparison.Ordinal));
        // 250 ticks of 0.02 s make 5 s of bad calls. The error may come back a few times in that
        // span, but it must appear at least once.
        Assert.InRange(errors, 1, 3);
        Assert.True(Mathf.IsFinite(body.Node.Position));
    }
}
