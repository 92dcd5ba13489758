/*
 * Checks which trigger and collision callbacks colliders receive, and when layers, disabled
 * colliders or fast motion prevent contact. The event tests attach a Recorder to one or both nodes
 * before the first step, run the engine and then count the logged names and inspect the last
 * values kept. The layer and enable tests judge by position and raycasts instead. Expected numbers
 * come from free fall at 9.81 m/s² and steps of 0.02 s.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class TriggerAndCollisionTests
{
    /// <summary>
    /// Logs callbacks in arrival order, so tests can check both counts and sequence. LastOther is
    /// overwritten by each trigger callback and each collision enter, while the normal, relative
    /// velocity and other body come from the latest collision enter only.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        public Collider? LastOther;
        public Vector3 LastNormal;
        public Vector3 LastRelativeVelocity;
        public RigidBody? LastOtherBody;

        protected internal override void OnTriggerEnter(Collider other) { Events.Add("TriggerEnter"); LastOther = other; }
        protected internal override void OnTriggerStay(Collider other) { Events.Add("TriggerStay"); LastOther = other; }
        protected internal override void OnTriggerExit(Collider other) { Events.Add("TriggerExit"); LastOther = other; }

        protected internal override void OnCollisionEnter(Collision c)
        {
            Events.Add("CollisionEnter");
            LastOther = c.Collider;
            LastOtherBody = c.RigidBody;
            LastNormal = c.GetContact(0).Normal;
            LastRelativeVelocity = c.RelativeVelocity;
        }

        protected internal override void OnCollisionStay(Collision c) => Events.Add("CollisionStay");
        protected internal override void OnCollisionExit(Collision c) => Events.Add("CollisionExit");

        public int Count(string name) => Events.Count(e => e == name);
    }

    [Fact]
    public void A_body_falling_through_a_trigger_enters_stays_and_exits_without_being_slowed()
    {
        using var engine = new Engine();
        var zone = Node.Create("Zone");
        zone.Position = new Vector3(0f, 5f, 0f);
        // The zone spans y = 4 to 6. With its 0.5 m radius the ball overlaps while its centre is
        // between 6.5 and 3.5.
        var trigger = zone.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 4f), IsTrigger = true });
        var zoneLog = zone.AddComponent<Recorder>();

        var ball = Node.Create("Ball");
        ball.Position = new Vector3(0f, 12f, 0f);
        var ballCollider = ball.AddComponent(new SphereCollider { Radius = 0.5f });
        var body = ball.AddComponent<RigidBody>();
        body.AngularDrag = 0f;
        var ballLog = ball.AddComponent<Recorder>();

        var steps = 0;
        // The 14 m fall takes about 1.7 s, or 85 steps. The cap of 500 ends the loop if the ball
        // gets stuck.
        while (ball.Position.Y > -2f && steps < 500)
        {
            engine.Tick(0.02);
            steps++;
        }

        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.Equal(1, ballLog.Count("TriggerEnter"));
        Assert.Equal(1, ballLog.Count("TriggerExit"));
        // the ball spends about 3 m / ~11 m/s ≈ 0.27 s inside: a dozen steps or so, every one reported
        Assert.InRange(zoneLog.Count("TriggerStay"), 8, 20);
        // Both sides of the pair must be told equally often, not just the trigger's owner.
        Assert.Equal(zoneLog.Count("TriggerStay"), ballLog.Count("TriggerStay"));
        Assert.Equal("TriggerEnter", zoneLog.Events[0]);
        Assert.Equal("TriggerExit", zoneLog.Events[^1]);
        Assert.Same(ballCollider, zoneLog.LastOther);
        Assert.Same(trigger, ballLog.LastOther);
        Assert.DoesNotContain("CollisionEnter", zoneLog.Events);
        // free fall all the way: no contact response from the trigger
        var t = steps * 0.02f;
        Assert.Equal(-9.81f * t, body.Velocity.Y, 0.05f * 9.81f * t);
    }

    [Fact]
    public void A_landing_box_reports_collision_enter_stay_and_exit_with_the_ground()
    {
        using var engine = new Engine();
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 2f, 0f), Vector3.One, 2f);
        var log = box.Node.AddComponent<Recorder>();

        // The box falls 1.5 m in about 0.55 s, which leaves some 22 steps of resting contact,
        // comfortably above the 10 stays required.
        engine.RunFor(1.0);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.True(log.Count("CollisionStay") > 10);
        Assert.Same(ground.GetComponent<Collider>(), log.LastOther);
        // The ground has a collider but no rigid body, so the collision carries none.
        Assert.Null(log.LastOtherBody);
        Assert.True(log.LastNormal.Y > 0.9f, $"normal {log.LastNormal} should point from the ground to the box");
        // The velocity is the other side's relative to the receiver: the box lands at about -5.4
        // m/s, so the ground seems to rise at +5.4.
        Assert.True(log.LastRelativeVelocity.Y > 3f, $"ground approached the box at {log.LastRelativeVelocity}");
        Assert.Equal(1, groundLog.Count("CollisionEnter"));

        // Teleporting the resting box away must end the contact on both sides within a few steps.
        box.Node.Position = new Vector3(0f, 20f, 0f);
        engine.RunFor(0.1);
        Assert.Equal(1, log.Count("CollisionExit"));
        Assert.Equal(1, groundLog.Count("CollisionExit"));
    }

    [Fact]
    public void Layers_the_matrix_keeps_apart_pass_through_each_other()
    {
        using var engine = new Engine();
        PhysicsScene.Ground(layer: 9);
        var box = PhysicsScene.Box("Box", new Vector3(0f, 2f, 0f), Vector3.One);
        box.Node.Layer = 8;
        // Set before the first step, so the pair never gets a chance to touch. In 1.5 s of free
        // fall the box then drops about 11 m.
        engine.GetModule<PhysicsWorld>().IgnoreLayerCollision(8, 9);
        engine.RunFor(1.5);
        Assert.True(box.Node.Position.Y < -2f, $"box should have fallen through, at {box.Node.Position.Y}");
    }

    [Fact]
    public void A_disabled_collider_stops_colliding_and_comes_back_when_enabled()
    {
        using var engine = new Engine();
        var ground = PhysicsScene.Ground();
        var groundCollider = ground.GetComponent<Collider>()!;
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        engine.RunFor(0.5);
        Assert.Equal(0.5f, box.Node.Position.Y, 0.03f);
        // The box is at rest by now, so losing its support must also set it moving again. Falling
        // for 0.5 s takes it from 0.5 to about -0.7.
        groundCollider.Enabled = false;
        engine.RunFor(0.5);
        Assert.True(box.Node.Position.Y < -0.3f);
        // Cast 5 m to the side of the box, so only the ground can answer.
        Assert.False(Skyward.Platform.Physics.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, 20f));
        groundCollider.Enabled = true;
        // No step runs after enabling, so the query must already see the collider.
        Assert.True(Skyward.Platform.Physics.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, 20f));
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void A_fast_small_body_meets_a_thin_wall_only_with_continuous_detection(CollisionDetectionMode mode, bool meets)
    {
        using var engine = new Engine();
        var wall = Node.Create("Wall");
        wall.Position = new Vector3(0f, 10f, 20f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(10f, 10f, 0.2f) });
        var shot = Node.Create("Shot");
        shot.Position = new Vector3(0f, 10f, 0f);
        shot.AddComponent(new SphereCollider { Radius = 0.05f });
        var body = shot.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.CollisionDetectionMode = mode;
        var log = shot.AddComponent<Recorder>();
        // At 300 m/s the shot covers 6 m a step, from z = 18 to 24, while wall and ball together
        // are only 0.3 m thick. Discrete detection, which tests positions at the steps, never sees
        // an overlap.
        body.Velocity = new Vector3(0f, 0f, 300f);
        engine.RunFor(0.3);
        Assert.True(meets == (log.Count("CollisionEnter") == 1), $"enters {log.Count("CollisionEnter")}, at {shot.Position}, v {body.Velocity}");
        // Still short of the wall's centre if it was stopped, far beyond it if not.
        Assert.Equal(meets, shot.Position.Z < 20f);
    }
}
