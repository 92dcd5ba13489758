/*
 * Checks when a FixedJoint gives way, how well it holds, and whether the bodies it joins collide.
 * The break tests use HangingCrate, which ties one crate to the world; the others tie a load to a
 * carrier through ConnectedBody. A break can be seen in IsBroken, in the Broken event, and in
 * BreakListener, which sits on the crate's node and receives the force through IJointBreakHandler.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class JointTests
{
    private sealed class BreakListener : Component, IJointBreakHandler
    {
        public readonly List<float> Breaks = new();
        public void OnJointBreak(float breakForce) => Breaks.Add(breakForce);
    }

    /// <summary>A 10 kg crate held to the world by a fixed joint: it takes about 98 N to hold it up.</summary>
    private static (RigidBody crate, FixedJoint joint, BreakListener listener) HangingCrate(float breakForce)
    {
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 10f, 0f), Vector3.One, 10f);
        // ConnectedBody is left unset, which anchors the crate to the world instead of to another
        // body.
        var joint = crate.Node.AddComponent<FixedJoint>();
        joint.BreakForce = breakForce;
        var listener = crate.Node.AddComponent<BreakListener>();
        return (crate, joint, listener);
    }

    /// <summary>
    /// The steady load is the crate's weight, 10 · 9.81 = 98.1 N, so the 90 and 110 rows bracket it
    /// closely. No finite load exceeds an infinite break force.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(90f, true)]
    [InlineData(110f, false)]
    [InlineData(1000f, false)]
    [InlineData(float.PositiveInfinity, false)]
    public void A_joint_breaks_above_its_break_force_and_holds_below(float breakForce, bool breaks)
    {
        using var engine = new Engine();
        var (crate, joint, listener) = HangingCrate(breakForce);
        var raised = 0;
        joint.Broken += (_, _) => raised++;

        engine.RunFor(1.0);

        Assert.Equal(breaks, joint.IsBroken);
        // The event and the handler must each fire once, although the simulation keeps stepping
        // after the break.
        Assert.Equal(breaks ? 1 : 0, raised);
        Assert.Equal(breaks ? 1 : 0, listener.Breaks.Count);
        if (breaks)
        {
            // A second of free fall covers about 4.9 m, which would take the crate from 10 to
            // roughly 5.1. The limit of 7 leaves room for a break that comes a little late.
            Assert.True(crate.Node.Position.Y < 7f, $"a freed crate falls, at {crate.Node.Position.Y}");
            Assert.True(listener.Breaks[0] > breakForce);
        }
        else
        {
            Assert.Equal(10f, crate.Node.Position.Y, 0.05f);
            Assert.Equal(98.1f, joint.CurrentForce, 5f);
        }
    }

    [Fact]
    public void A_break_force_of_zero_breaks_the_joint_at_once()
    {
        using var engine = new Engine();
        // The joint first has to hold under load with no limit, so the later break can only come
        // from lowering BreakForce on a joint already in use.
        var (crate, joint, listener) = HangingCrate(float.PositiveInfinity);
        engine.RunFor(0.5);
        Assert.False(joint.IsBroken);
        Assert.Equal(10f, crate.Node.Position.Y, 0.05f);

        joint.BreakForce = 0f;
        engine.Tick(0.02);
        Assert.True(joint.IsBroken);
        Assert.Single(listener.Breaks);
        engine.RunFor(0.5);
        // Half a second of free fall is about 1.2 m, enough to pass below 9.
        Assert.True(crate.Node.Position.Y < 9f);
        Assert.Single(listener.Breaks);
    }

    [Fact]
    public void A_joint_holds_two_bodies_together_as_one()
    {
        using var engine = new Engine();
        var carrier = PhysicsScene.Box("Carrier", new Vector3(0f, 50f, 0f), new Vector3(2f, 0.5f, 2f), 100f);
        var load = PhysicsScene.Box("Load", new Vector3(0f, 48.5f, 0f), Vector3.One, 10f);
        var joint = load.Node.AddComponent<FixedJoint>();
        joint.ConnectedBody = carrier;
        carrier.Velocity = new Vector3(5f, 0f, 0f);
        // Only the carrier is given speed and spin, so the load can keep its place only if the
        // joint passes both on to it.
        carrier.AngularVelocity = new Vector3(0f, 1f, 0.5f);
        engine.RunFor(1.0);
        Assert.False(joint.IsBroken);
        // whatever the pair does together, the load keeps its place and attitude in the carrier's frame
        Assert.Equal(new Vector3(0f, -1.5f, 0f), carrier.Node.InverseTransformPoint(load.Node.Position), new VectorComparer(0.05f));
        Assert.True(Skyward.Platform.Mathematics.Rotation.Angle(carrier.Node.Rotation, load.Node.Rotation) < 2f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Joined_bodies_pass_through_each_other_unless_asked_to_collide(bool enableCollision, int expectedEnters)
    {
        using var engine = new Engine();
        var carrier = PhysicsScene.Box("Carrier", new Vector3(0f, 10f, 0f), new Vector3(2f, 1f, 2f), 100f);
        carrier.UseGravity = false;
        // the load overlaps the carrier's hull from the start
        var load = PhysicsScene.Box("Load", new Vector3(0f, 9.4f, 0f), Vector3.One, 10f);
        // The load spans y = 8.9 to 9.9 and the hull 9.5 to 10.5, an overlap of 0.4 m. Contact is
        // thus possible from the first step, and only EnableCollision decides whether an enter is
        // heard.
        var joint = load.Node.AddComponent<FixedJoint>();
        joint.ConnectedBody = carrier;
        joint.EnableCollision = enableCollision;
        var counter = load.Node.AddComponent<ContactCounter>();
        engine.RunFor(0.5);
        Assert.Equal(expectedEnters, counter.Enters);
        // The starting offset is 9.4 - 10 = -0.6. It is checked only without collisions, since a
        // contact would push the overlapping boxes apart against the joint.
        if (!enableCollision) Assert.Equal(-0.6f, load.Node.Position.Y - carrier.Node.Position.Y, 0.02f);
    }
}
