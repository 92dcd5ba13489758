/*
 * Checks how bodies move, turn, sleep and carry mass, with results compared against hand-worked
 * mechanics. A typical test creates an engine, builds a body, sets its properties, advances time
 * and then reads the node and the body. Small components apply forces or moves from FixedUpdate
 * where the action must repeat in each physics step. VectorComparer supplies the tolerance for
 * comparing vectors, here and in the neighbouring physics tests.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 3f)]
    public void A_box_dropped_on_a_plane_comes_to_rest_on_it(float height, float mass)
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f), new Vector3(1f, height, 1f), mass);

        engine.RunFor(3.0);

        // The ground's top is at y = 0, so the centre settles at half the height: a box 2 m tall
        // rests at 1. The mass varies between cases and must make no difference.
        Assert.Equal(height / 2f, box.Node.Position.Y, 0.03f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.Equal(0f, box.Node.Position.X, 0.01f);
        Assert.Equal(0f, box.Node.Position.Z, 0.01f);
    }

    /// <summary>
    /// The turning direction follows from offset × force: (0, 0, 1) × (10, 0, 0) = (0, 10, 0), a
    /// turn about +Y that carries the nose from +Z towards +X.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> OffCentreForces => new()
    {
        // force, where (relative to the centre), the way the nose (+Z) must swing
        { new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f) },   // push the nose right: yaw right
        { new Vector3(-10f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(-1f, 0f, 0f) }, // push it left: yaw left
        { new Vector3(0f, 10f, 0f), new Vector3(0f, 0f, 1f), new Vector3(0f, 1f, 0f) },   // lift the nose: pitch up
        { new Vector3(0f, 10f, 0f), new Vector3(0f, 0f, -1f), new Vector3(0f, -1f, 0f) }, // lift the tail: nose down
    };

    [Theory]
    [MemberData(nameof(OffCentreForces))]
    public void An_off_centre_force_turns_the_body_the_right_way(Vector3 force, Vector3 offset, Vector3 noseSwing)
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Body", new Vector3(0f, 10f, 0f), new Vector3(1f, 1f, 4f), 10f);
        body.UseGravity = false;
        // Without gravity or angular drag, the applied force is all that sets the body's motion
        // and spin.
        body.AngularDrag = 0f;
        var driver = body.Node.AddComponent<ForceAtPoint>();
        driver.Force = force;
        driver.Offset = offset;

        engine.RunFor(0.5);

        var forward = body.Node.Forward;
        // The torque of 10 on a moment of 10 / 12 · 17 ≈ 14.2 turns the body by about 0.09 rad in
        // half a second, so 0.01 leaves ample room while a turn the wrong way still fails.
        Assert.True(Vector3.Dot(forward - Vector3.UnitZ, noseSwing) > 0.01f, $"nose swung to {forward}");
        // a force through an off-centre point also moves the centre along it
        Assert.True(Vector3.Dot(body.Velocity, force) > 0f);
    }

    private sealed class ForceAtPoint : Component
    {
        public Vector3 Force;
        public Vector3 Offset;

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            // The point is worked out afresh in each step from the moving centre. The offset stays
            // in world axes and does not turn with the body.
            body.AddForceAtPosition(Force, body.WorldCenterOfMass + Offset);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 2f, 0f)]
    [InlineData(3f, -1f, 2f, 1.5f, 0f, -0.7f)]
    [InlineData(-5f, 0f, 0f, 0.3f, 0.4f, 2f)]
    public void Velocity_at_a_point_is_the_centre_velocity_plus_spin_cross_arm(float vx, float vy, float vz, float wx, float wy, float wz)
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Body", new Vector3(0f, 50f, 0f), new Vector3(2f, 1f, 3f), 5f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        engine.Tick(0.02);
        var v = new Vector3(vx, vy, vz);
        var w = new Vector3(wx, wy, wz);
        body.Velocity = v;
        body.AngularVelocity = w;
        var local = new Vector3(0.9f, -0.4f, 1.3f);
        var point = body.Node.TransformPoint(local);

        // In the first case the arm is (0.9, -0.4, 1.3) and the spin (0, 2, 0), so the point
        // should move at (2.6, 0, -1.8) although the centre is at rest.
        var expected = v + Vector3.Cross(w, point - body.WorldCenterOfMass);
        var reported = body.GetPointVelocity(point);
        Assert.True(Vector3.Distance(expected, reported) < 1e-4f, $"{reported} vs {expected}");

        // and the material point really moves that fast: follow it through a short step
        engine.Time.FixedDeltaTime = 0.001f;
        engine.Tick(0.001);
        var moved = (body.Node.TransformPoint(local) - point) / 0.001f;
        Assert.True(Vector3.Distance(moved, expected) < 0.05f * (1f + expected.Length()), $"moved at {moved}, expected {expected}");
    }

    [Fact]
    public void A_kinematic_body_freezes_in_place_and_falls_again_when_released()
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Body", new Vector3(0f, 100f, 0f), Vector3.One);
        engine.RunFor(0.5);
        Assert.True(body.Velocity.Y < -3f);

        body.IsKinematic = true;
        var held = body.Node.Position;
        engine.RunFor(1.0);
        // Equality is exact here: a kinematic body must not drift at all, and its fall speed has
        // to be dropped as well.
        Assert.Equal(held, body.Node.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        engine.RunFor(0.5);
        Assert.True(body.Node.Position.Y < held.Y - 0.5f, $"at {body.Node.Position.Y}");
        // Half a second of fall from rest gives about -4.9 m/s. If the speed from before the
        // freeze had come back, the result would be near -9.8 and fail.
        Assert.InRange(body.Velocity.Y, -9.81f * 0.5f - 0.3f, -9.81f * 0.5f + 0.3f);
    }

    [Fact]
    public void Moving_the_node_teleports_the_body_and_keeps_its_velocity()
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Body", new Vector3(0f, 10f, 0f), Vector3.One);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        engine.RunFor(0.2);
        body.Node.Position = new Vector3(100f, 20f, -5f);
        body.Node.EulerAngles = new Vector3(0f, 90f, 0f);
        engine.Tick(0.02);
        // The step after the teleport still applies the old velocity: 100 + 1 · 0.02 = 100.02.
        Assert.Equal(100.02f, body.Node.Position.X, 0.005f);
        Assert.Equal(20f, body.Node.Position.Y, 0.005f);
        // Velocity is held in world axes, so turning the node by 90° leaves it pointing along X.
        Assert.Equal(1f, body.Velocity.X, 0.01f);
        Assert.Equal(90f, body.Node.EulerAngles.Y, 0.1f);
    }

    [Fact]
    public void The_inertia_tensor_comes_from_the_colliders_and_the_mass()
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Body", new Vector3(0f, 10f, 0f), new Vector3(2f, 1f, 4f), 12f);
        engine.Tick(0.02);
        // solid box: I = m/12 · (b² + c², a² + c², a² + b²)
        Assert.Equal(new Vector3(1f + 16f, 4f + 16f, 4f + 1f), body.InertiaTensor, new VectorComparer(1e-3f));
        // Doubling the mass must double all three moments, which shows that the tensor is worked
        // out again after a change of mass.
        body.Mass = 24f;
        engine.Tick(0.02);
        Assert.Equal(new Vector3(34f, 40f, 10f), body.InertiaTensor, new VectorComparer(1e-3f));
    }

    [Fact]
    public void The_centre_of_mass_follows_the_colliders_and_can_be_set()
    {
        using var engine = new Engine();
        var root = Node.Create("Plane");
        root.Position = new Vector3(0f, 10f, 0f);
        var front = Node.Create("Front", root);
        front.LocalPosition = new Vector3(0f, 0f, 2f);
        front.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        var back = Node.Create("Back", root);
        back.LocalPosition = new Vector3(0f, 0f, -1f);
        back.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 2f) });
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        engine.Tick(0.02);
        // volumes 1 at z = 2 and 2 at z = −1: centre at z = 0
        Assert.Equal(Vector3.Zero, body.CenterOfMass, new VectorComparer(1e-4f));

        body.CenterOfMass = new Vector3(0f, 0f, 1f);
        engine.Tick(0.02);
        Assert.Equal(new Vector3(0f, 10f, 1f), body.WorldCenterOfMass, new VectorComparer(1e-4f));
        // a push through the new centre moves without turning
        body.AddForceAtPosition(new Vector3(50f, 0f, 0f), body.WorldCenterOfMass, ForceMode.Impulse);
        engine.Tick(0.02);
        Assert.True(body.AngularVelocity.Length() < 1e-4f);
        Assert.Equal(50f, body.Velocity.X, 0.01f);
    }

    /// <summary>
    /// The cases with a mass of 3 kg tell the modes apart: if the mass were wrongly applied, an
    /// acceleration of 10 would give about 0.067 instead of 0.2, and a velocity change about 3.3
    /// instead of 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 10f, 0.02f)]          // 10 N on 10 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 3f, 10f, 0.2f)]     // 10 m/s² for 0.02 s, whatever the mass
    [InlineData(ForceMode.Impulse, 10f, 10f, 1f)]           // 10 N·s on 10 kg
    [InlineData(ForceMode.VelocityChange, 3f, 10f, 10f)]    // straight into the velocity
    public void Force_modes_change_the_velocity_as_named(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Body", new Vector3(0f, 10f, 0f), Vector3.One, mass);
        body.UseGravity = false;
        engine.Tick(0.02);
        // The force is given in the body's own axes; the body is not rotated, so its +Z is also
        // the world's and the result can be read from Velocity.Z.
        body.AddRelativeForce(new Vector3(0f, 0f, amount), mode);
        engine.Tick(0.02);
        Assert.Equal(expectedSpeed, body.Velocity.Z, 0.001f);
    }

    [Fact]
    public void Infinite_angular_drag_stops_all_turning_without_poisoning_the_state()
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Body", new Vector3(0f, 10f, 0f), Vector3.One);
        body.UseGravity = false;
        body.AngularDrag = float.PositiveInfinity;
        body.AngularVelocity = new Vector3(0f, 5f, 0f);
        for (var i = 0; i < 20; i++)
        {
            // Torque is added in each step, so the drag must cancel new spin too and not just the
            // spin set at the start.
            body.AddTorque(new Vector3(0f, 100f, 0f));
            engine.Tick(0.02);
        }
        Assert.True(body.AngularVelocity.Length() < 1e-3f);
        // Infinity times zero is NaN, and a single NaN in the damping would spread into the
        // rotation; a finite W shows that it did not.
        Assert.True(float.IsFinite(body.Node.Rotation.W));
        Assert.Equal(0f, body.Node.EulerAngles.Y, 0.01f);
    }
}

public class SleepAndRemovalTests
{
    [Fact]
    public void A_body_allowed_to_sleep_falls_asleep_keeps_touching_and_wakes_when_pushed()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        // The crate starts 0.1 m above its resting height, so the one contact begins with a real
        // landing.
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One, 5f);
        crate.CanSleep = true;
        var counter = crate.Node.AddComponent<ContactCounter>();
        engine.RunFor(3.0);
        Assert.True(crate.IsSleeping);
        Assert.Equal(1, counter.Enters);
        // Falling asleep must not count as leaving the ground, so there is still one enter and no
        // exit.
        Assert.Equal(0, counter.Exits);

        // A velocity change ignores the mass: 20 m/s for 0.2 s could carry the crate 4 m, so 0.5 m
        // leaves room for friction.
        crate.AddForce(new Vector3(0f, 0f, 20f), ForceMode.VelocityChange);
        engine.RunFor(0.2);
        Assert.False(crate.IsSleeping);
        Assert.True(crate.Node.Position.Z > 0.5f);
    }

    [Fact]
    public void A_body_that_may_not_sleep_stays_awake_at_rest()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        // CanSleep is left untouched, so this also fixes the default: a body stays awake unless it
        // is allowed to sleep.
        var plane = PhysicsScene.Box("Plane", new Vector3(0f, 0.6f, 0f), Vector3.One, 5f);
        engine.RunFor(5.0);
        Assert.False(plane.IsSleeping);
    }

    [Fact]
    public void Removing_a_collider_updates_the_centre_of_mass()
    {
        using var engine = new Engine();
        var root = Node.Create("Body");
        root.Position = new Vector3(0f, 10f, 0f);
        root.AddComponent(new BoxCollider { Size = Vector3.One });
        var pod = Node.Create("Pod", root);
        pod.LocalPosition = new Vector3(2f, 0f, 0f);
        var podBox = (Collider)pod.AddComponent(new BoxCollider { Size = Vector3.One });
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        // Two equal boxes at x = 0 and x = 2 balance at 1. No tick runs in this test, so
        // CenterOfMass has to reflect a change as soon as it is read.
        Assert.Equal(1f, body.CenterOfMass.X, 1e-4f);
        podBox.Enabled = false;
        Assert.Equal(0f, body.CenterOfMass.X, 1e-4f);
        pod.SetActive(false);
        // Enabling the collider is not enough while its node is inactive; it counts only when both
        // are on.
        podBox.Enabled = true;
        Assert.Equal(0f, body.CenterOfMass.X, 1e-4f);
        pod.SetActive(true);
        Assert.Equal(1f, body.CenterOfMass.X, 1e-4f);
    }

    [Fact]
    public void Destroying_a_body_leaves_its_colliders_as_static_geometry()
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Wreck", new Vector3(0f, 10f, 0f), Vector3.One);
        engine.Tick(0.02);
        Component.Destroy(body);
        // The tick lets the removal take effect before the height is recorded. From then on the
        // box must stay exactly where it is, as nothing moves it any more.
        engine.Tick(0.02);
        var y = body.Node.Position.Y;
        engine.RunFor(0.5);
        Assert.Equal(y, body.Node.Position.Y);
        Assert.True(Skyward.Platform.Physics.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 30f));
        Assert.Null(hit.RigidBody);
        Assert.Equal("Wreck", hit.Node!.Name);
    }
}

public class KinematicMoveTests
{
    private sealed class Sweeper : Component
    {
        public float Speed = 4f;
        protected internal override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            // The step length is speed times DeltaTime, so the path adds up to 4 m/s only if
            // DeltaTime is the length of the physics step inside FixedUpdate.
            body.MovePosition(Node.Position + new Vector3(0f, 0f, Speed * Skyward.Platform.Time.Time.DeltaTime));
        }
    }

    [Fact]
    public void A_kinematic_body_moved_step_by_step_pushes_what_it_meets()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        var paddle = PhysicsScene.Box("Paddle", new Vector3(0f, 0.5f, -3f), new Vector3(3f, 1f, 0.5f), 100f);
        paddle.IsKinematic = true;
        paddle.Node.AddComponent<Sweeper>();
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, 2f);
        engine.RunFor(2.0);
        // the paddle went where it was sent, exactly, and the crate was shoved ahead of it
        Assert.Equal(-3f + 4f * 2f, paddle.Node.Position.Z, 0.05f);
        Assert.Equal(0.5f, paddle.Node.Position.Y, 1e-4f);
        // The half depths add up to 0.25 + 0.5 = 0.75 m between centres in contact; 0.6 allows for
        // some overlap but fails if the paddle passes through the crate.
        Assert.True(crate.Node.Position.Z > paddle.Node.Position.Z + 0.6f, $"crate at {crate.Node.Position}, paddle at {paddle.Node.Position}");
        Assert.True(crate.Velocity.Z > 2f);
    }

    [Fact]
    public void A_kinematic_body_turns_to_a_target_rotation_in_one_step()
    {
        using var engine = new Engine();
        var body = PhysicsScene.Box("Door", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 0.2f));
        body.IsKinematic = true;
        engine.Tick(0.02);
        var target = Skyward.Platform.Mathematics.Rotation.FromEuler(0f, 30f, 0f);
        // The target is reached in the next physics step, whatever the angle, and the position
        // must not change with it.
        body.MoveRotation(target);
        engine.Tick(0.02);
        Assert.True(Skyward.Platform.Mathematics.Rotation.Angle(target, body.Node.Rotation) < 0.01f);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.Node.Position, new VectorComparer(1e-4f));
    }
}

/// <summary>
/// Treats two vectors as equal when their distance is within the tolerance, limit included. A NaN
/// component makes the comparison false, so it fails an equality check.
/// </summary>
internal sealed class VectorComparer : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public VectorComparer(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// A constant hash is needed because nearby vectors count as equal, and equal values must share
    /// a hash.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class ColliderMassTests
{
    /// <summary>
    /// Factories are stored instead of colliders, so that each case builds its collider inside the
    /// test, once its engine exists.
    /// </summary>
    public static TheoryData<string, Func<Skyward.Platform.Physics.Collider>, Vector3> Solids => new()
    {
        // 10 kg each; principal moments about the centre
        { "box 1×2×3", () => new BoxCollider { Size = new Vector3(1f, 2f, 3f) }, new Vector3(13f, 10f, 5f) * (10f / 12f) },
        { "ball r=0.5", () => new SphereCollider { Radius = 0.5f }, new Vector3(0.4f * 10f * 0.25f) },
        // a capsule that is almost a ball must weigh in as nearly one
        { "short capsule", () => new CapsuleCollider { Radius = 0.5f, Height = 1.0001f }, new Vector3(0.4f * 10f * 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_colliders_give_the_textbook_inertia(string _, Func<Skyward.Platform.Physics.Collider> make, Vector3 expected)
    {
        using var engine = new Engine();
        var node = Node.Create("Solid");
        node.AddComponent(make());
        var body = node.AddComponent<RigidBody>();
        body.Mass = 10f;
        // The tolerance grows with the expected moments, which makes it a relative error of one in
        // a thousand.
        Assert.Equal(expected, body.InertiaTensor, new VectorComparer(1e-3f * expected.Length()));
    }

    [Fact]
    public void A_long_capsule_is_harder_to_turn_end_over_end_than_about_its_axis()
    {
        using var engine = new Engine();
        var node = Node.Create("Rod");
        node.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 4f, Direction = CapsuleDirection.Z });
        var body = node.AddComponent<RigidBody>();
        body.Mass = 10f;
        // The rod lies along Z, so M33 is the small moment about its own axis, while M11 and M22
        // are the end-over-end ones and must match by symmetry.
        var local = body.InertiaTensorMatrix;
        Assert.True(local.M11 > 10f * local.M33, $"{local.M11} vs {local.M33}");
        Assert.Equal(local.M11, local.M22, 1e-3f);
        // a ray along the rod meets its round end at 2 m
        Assert.True(Skyward.Platform.Physics.Physics.Raycast(new Vector3(0f, 0f, 10f), -Vector3.UnitZ, out var hit, 20f));
        // From z = 10 to the tip at z = 2 is 8 m, which confirms that a height of 4 is the whole
        // length, caps included.
        Assert.Equal(8f, hit.Distance, 1e-3f);
    }
}
