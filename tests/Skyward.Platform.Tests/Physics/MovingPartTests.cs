/*
 * Exercises bodies whose shape, mass or parent changes while the simulation runs: a flap swinging
 * on a resting hull, a box handed to a body and back, a tank losing mass, and bodies nested under
 * moving bodies. Scenes advance through the engine, or through PhysicsWorld.FixedStep directly
 * where allocation is measured. Contact counts, ray casts and mass properties then show whether
 * the physics side kept up with the nodes. The engine is created before any node of its scene.
 */
using Skyward.Platform.Diagnostics;
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using PhysicsApi = Skyward.Platform.Physics.Physics;

namespace Skyward.Platform.Tests.Physics;

public class MovingPartTests
{
    /// <summary>
    /// Moves only its node and never touches the body, so the collider has to pick up the change
    /// from the node.
    /// </summary>
    private sealed class Flap : Component
    {
        public float Angle;
        protected internal override void FixedUpdate()
        {
            Angle += 3f;
            // The pitch climbs 3° a step from -30° and drops back there on reaching 30°, a cycle
            // of 20 steps; the first step gives 3 - 30 = -27°.
            Node.LocalEulerAngles = new Vector3(Angle % 60f - 30f, 0f, 0f);
        }
    }

    /// <summary>A resting hull with a flap (its own box) that swings at its tail, clear of the ground.</summary>
    private static (RigidBody body, Node flap, ContactCounter log) Glider(Engine engine)
    {
        PhysicsScene.Ground();
        var root = Node.Create("Glider");
        root.Position = new Vector3(0f, 0.5f, 0f);
        root.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 4f) });
        var flap = Node.Create("Flap", root);
        // The flap's centre is 1.4 m up. Tilted by 30°, its 0.3 m half depth dips about 0.15 m,
        // which leaves it above the hull's top at 1 m.
        flap.LocalPosition = new Vector3(0f, 0.9f, -1.5f);
        flap.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.05f, 0.6f) });
        flap.AddComponent<Flap>();
        var body = root.AddComponent<RigidBody>();
        body.Mass = 50f;
        var log = root.AddComponent<ContactCounter>();
        return (body, flap, log);
    }

    [Fact]
    public void A_swinging_part_moves_its_collider_without_disturbing_the_body()
    {
        using var engine = new Engine();
        var (body, flap, log) = Glider(engine);
        var comBefore = Vector3.Zero;
        engine.RunFor(1.0);
        comBefore = body.CenterOfMass;
        engine.RunFor(2.0);

        // the contact with the ground is never broken and made again while the flap moves
        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);
        Assert.Equal(0.5f, body.Node.Position.Y, 0.03f);
        // the flap's box is where its node is now
        var tip = flap.TransformPoint(new Vector3(0.9f, 0f, 0f));
        // At x = 0.9 the ray passes outside the hull, whose half width is 0.5, and it ends 0.2 m
        // below the flap's axis, well above the ground. Only the flap's box can be hit.
        Assert.True(PhysicsApi.Raycast(tip + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 2.2f));
        Assert.Same(flap.GetComponent<Collider>(), hit.Collider);
        // moving mass shifts the centre of mass a little, and it is kept up to date
        Assert.NotEqual(comBefore, body.CenterOfMass);
    }

    [Fact]
    public void A_swinging_part_costs_no_allocation_per_step()
    {
        using var engine = new Engine();
        Glider(engine);
        engine.RunFor(1.0);
        var world = engine.GetModule<PhysicsWorld>();
        var flap = Node.Find("Glider/Flap")!;
        // The lambda is built before QuietestWindow is entered, so its own allocation falls
        // outside the measurement. The 200 steps hold five sweeps from -20° to 19°, and the flap
        // is given a new angle before every step.
        long Swing() => AllocationMeter.QuietestWindow(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                flap.LocalEulerAngles = new Vector3(i % 40 - 20f, 0f, 0f);
                world.FixedStep(0.02f);
            }
        });
        Swing(); // the same work once first, so nothing is met for the first time while measuring
        Assert.Equal(0L, Swing());
    }

    [Fact]
    public void A_collider_moved_under_another_body_goes_with_it()
    {
        using var engine = new Engine();
        var carrier = PhysicsScene.Box("Carrier", new Vector3(0f, 10f, 0f), Vector3.One, 10f);
        carrier.UseGravity = false;
        var cargo = Node.Create("Cargo");
        cargo.Position = new Vector3(5f, 10f, 0f);
        cargo.AddComponent(new BoxCollider { Size = Vector3.One });
        // The cargo has no body above it yet, so it counts as static geometry and adds nothing to
        // the carrier's mass.
        engine.Tick(0.02);
        Assert.Equal(0f, carrier.CenterOfMass.X, 1e-4f);

        // Reparenting keeps the cargo where it is in the world, 5 m to the side; the centre of
        // mass expected below, (0 + 5) / 2 = 2.5, depends on that.
        cargo.SetParent(carrier.Node);
        carrier.Velocity = new Vector3(0f, 0f, 2f);
        engine.RunFor(0.5);
        // two equal boxes: the centre of mass sits half way, and the cargo travels with the carrier
        Assert.Equal(2.5f, carrier.CenterOfMass.X, 1e-3f);
        Assert.True(Skyward.Platform.Physics.Physics.Raycast(cargo.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        // The cargo has no body of its own, so a hit on its box reports the body of the parent it
        // now belongs to.
        Assert.Same(carrier, hit.RigidBody);
        Assert.Equal(carrier.Node.Position.Z, cargo.Position.Z, 1e-3f);

        // Detaching must undo both effects: the carrier's centre returns to its own box, and the
        // cargo's box stays in the scene without a body.
        cargo.SetParent(null);
        engine.Tick(0.02);
        Assert.Equal(0f, carrier.CenterOfMass.X, 1e-3f);
        Assert.True(Skyward.Platform.Physics.Physics.Raycast(cargo.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 10f));
        Assert.Null(hit.RigidBody);
    }
}

public class MassChangeTests
{
    [Fact]
    public void Changing_mass_and_centre_of_mass_every_step_keeps_contacts_and_costs_no_allocation()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        var tank = PhysicsScene.Box("Tank", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), 500f);
        var counter = tank.Node.AddComponent<ContactCounter>();
        var world = engine.GetModule<PhysicsWorld>();
        engine.RunFor(1.0);
        void Burn(int steps, float start)
        {
            for (var i = 0; i < steps; i++)
            {
                tank.Mass = start - i;                                   // fuel burning off
                tank.CenterOfMass = new Vector3(0f, 0f, 0.001f * i);     // and shifting aft to fore
                world.FixedStep(0.02f);
            }
        }
        // This first run is a warm-up, so that one-time allocations are over before the measured
        // run. It takes the mass from 500 down to 401 kg.
        Burn(100, 500f);
        Assert.Equal(0L, AllocationMeter.Window(() => Burn(100, 400f)));
        // The last step of the second run has i = 99, hence 400 - 99 = 301 kg and a centre at
        // 0.099 m.
        Assert.Equal(301f, tank.Mass);
        Assert.Equal(1, counter.Enters);
        Assert.Equal(0, counter.Exits);
        // inertia follows the mass: a 2 × 1 × 4 box of 301 kg, about a centre moved 0.099 m along Z
        Assert.Equal(301f / 12f * (1f + 16f) + 301f * 0.099f * 0.099f, tank.InertiaTensor.X, 0.05f);
        Assert.Equal(0.5f, tank.Node.Position.Y, 0.03f);
    }
}

public class NestedBodyTests
{
    /// <summary>
    /// Holds a dynamic body at the local position it had at Start. The node and a RigidBody on both
    /// it and its parent must exist, or the null-forgiving lookups throw.
    /// </summary>
    private sealed class Pin : Component
    {
        private Vector3 _local;
        protected internal override void Start() => _local = Node.LocalPosition;
        protected internal override void FixedUpdate()
        {
            // back onto its mast, moving with the craft
            Node.LocalPosition = _local;
            // Copying the parent's velocity also discards the fall speed that gravity gave the
            // rotor in the last step. Restoring the position alone would let that speed build up.
            GetComponent<RigidBody>()!.Velocity = Node.Parent!.GetComponent<RigidBody>()!.Velocity;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_nested_under_a_moving_body_rides_along(bool childFirst)
    {
        using var engine = new Engine();
        var craft = Node.Create("Craft");
        craft.Position = new Vector3(0f, 50f, 0f);
        var rotor = Node.Create("Rotor", craft);
        rotor.LocalPosition = new Vector3(0f, 2f, 0f);
        rotor.AddComponent(new BoxCollider { Size = new Vector3(6f, 0.1f, 0.3f) });
        craft.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 5f) });
        RigidBody craftBody, rotorBody;
        // Both orders must end with the rotor's box on the rotor's body. When the craft's body
        // comes first, the box already lies beneath it and has to change owner once the rotor gets
        // a body.
        if (childFirst)
        {
            rotorBody = rotor.AddComponent<RigidBody>();
            craftBody = craft.AddComponent<RigidBody>();
        }
        else
        {
            craftBody = craft.AddComponent<RigidBody>();
            rotorBody = rotor.AddComponent<RigidBody>();
        }
        rotor.AddComponent<Pin>();
        craftBody.UseGravity = false;
        rotorBody.Mass = 0.1f;
        craftBody.Mass = 1000f;
        craftBody.Velocity = new Vector3(10f, 0f, 0f);
        engine.RunFor(1.0);
        // The tolerance of 0.2 m equals the distance covered at 10 m/s in 0.02 s.
        Assert.Equal(10f, craft.Position.X, 0.2f);
        // the rotor stays on its mast while the craft flies, whichever body was made first
        Assert.Equal(new Vector3(0f, 2f, 0f), rotor.LocalPosition, new VectorComparer(0.05f));
        // The craft's box reaches only 1 m to the side, so at 2.5 m the ray can meet nothing but
        // the rotor blade, which reaches 3 m.
        Assert.True(Skyward.Platform.Physics.Physics.Raycast(rotor.Position + new Vector3(2.5f, 5f, 0f), -Vector3.UnitY, out var hit, 5.5f));
        Assert.Same(rotorBody, hit.RigidBody);
    }

    [Fact]
    public void A_kinematic_body_nested_under_a_moving_body_follows_its_node()
    {
        using var engine = new Engine();
        var craft = Node.Create("Craft");
        craft.Position = new Vector3(0f, 50f, 0f);
        craft.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 5f) });
        var craftBody = craft.AddComponent<RigidBody>();
        craftBody.UseGravity = false;
        craftBody.Velocity = new Vector3(0f, 0f, 15f);
        var sensor = Node.Create("Sensor", craft);
        sensor.LocalPosition = new Vector3(0f, -3f, 0f);
        sensor.AddComponent(new SphereCollider { Radius = 0.5f });
        sensor.AddComponent<RigidBody>().IsKinematic = true;
        engine.RunFor(1.0);
        Assert.Equal(new Vector3(0f, 47f, 15f), sensor.Position, new VectorComparer(0.1f));
        // The ray rises from y = 40 and meets the sensor at 46.5, before the craft's underside at
        // 49. Had the sphere's shape stayed behind at z = 0, the craft would be hit instead.
        Assert.True(Skyward.Platform.Physics.Physics.Raycast(new Vector3(0f, 40f, sensor.Position.Z), Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Sensor", hit.Node!.Name);
    }
}
