/*
 * Plays a whole cargo drop as one timed scenario. The crate rides under the carrier on a
 * FixedJoint until Release.Drop starts a coroutine that makes the joint give way, raises the mass
 * and later switches the collider on, after which Zone can record the crate's arrival. The test
 * advances the engine in short runs that end on either side of each change, so the run lengths and
 * the coroutine's wait depend on each other.
 */
using System.Collections;
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

/// <summary>The drop of a crate hung under a flying carrier onto a zone: joint, late collider, mass change, trigger.</summary>
public class CargoDropTests
{
    private sealed class Zone : Component
    {
        public readonly List<string> Received = new();

        /// <summary>
        /// The walk goes on to the root after a match and repeats on each enter. The single entry
        /// the test expects therefore also shows that the crate entered just once.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other)
        {
            // walk up from the collider to the thing that carries the cargo marker
            for (var n = other.Node; n != null; n = n.Parent)
                if (n.Name.StartsWith("Crate", StringComparison.Ordinal)) Received.Add(n.Name);
        }
    }

    private sealed class Release : Component
    {
        /// <summary>
        /// The test fills these three fields before it calls Drop; the coroutine uses them without
        /// a null check.
        /// </summary>
        public FixedJoint Joint = null!;
        public Collider CrateCollider = null!;
        public RigidBody CrateBody = null!;

        public void Drop() => StartCoroutine(DropSequence());

        private IEnumerator DropSequence()
        {
            Joint.BreakForce = 0f;
            CrateBody.Mass = 1000f;
            yield return new WaitForSeconds(0.2f);
            CrateCollider.Enabled = true;
        }
    }

    [Fact]
    public void A_crate_released_from_a_flying_carrier_falls_into_the_zone_below()
    {
        using var engine = new Engine();
        PhysicsScene.Ground(size: 400f);
        var zone = Node.Create("DropZone");
        zone.Position = new Vector3(0f, 1f, 60f);
        // The zone covers z from 40 to 80. The crate is released near z = 10 and travels about 55
        // m while falling, so it comes down around z = 65.
        zone.AddComponent(new BoxCollider { Size = new Vector3(30f, 2f, 40f), IsTrigger = true });
        var received = zone.AddComponent<Zone>();

        var carrier = PhysicsScene.Box("Carrier", new Vector3(0f, 40f, 0f), new Vector3(4f, 1f, 8f), 2000f);
        carrier.UseGravity = false;
        carrier.Velocity = new Vector3(0f, 0f, 20f);

        var crate = Node.Create("Crate");
        crate.Position = new Vector3(0f, 38f, 0f);
        var crateCollider = (Collider)crate.AddComponent(new BoxCollider { Size = Vector3.One, Enabled = false });
        var crateBody = crate.AddComponent<RigidBody>();
        crateBody.Mass = 50f;
        // The crate starts at the carrier's speed, so the joint has no difference in velocity to
        // absorb on the first step.
        crateBody.Velocity = new Vector3(0f, 0f, 20f);
        var joint = crate.AddComponent<FixedJoint>();
        joint.ConnectedBody = carrier;
        var release = crate.AddComponent<Release>();
        release.Joint = joint;
        release.CrateCollider = crateCollider;
        release.CrateBody = crateBody;
        var breaks = 0;
        joint.Broken += (_, _) => breaks++;

        engine.RunFor(0.5);
        // carried: under the carrier, at its speed
        Assert.Equal(carrier.Node.Position.Z, crate.Position.Z, 0.05f);
        Assert.Equal(38f, crate.Position.Y, 0.1f);

        release.Drop();
        // This run ends inside the coroutine's 0.2 s wait: the joint has broken but the collider
        // is still off. The next run goes past the wait.
        engine.RunFor(0.1);
        Assert.Equal(1, breaks);
        Assert.False(crateCollider.Enabled);
        engine.RunFor(0.2);
        Assert.True(crateCollider.Enabled);

        engine.RunFor(4.0);
        Assert.Equal(new[] { "Crate" }, received.Received);
        Assert.True(crate.Position.Y < 1f, $"the crate should lie on the ground, at {crate.Position}");
        // it kept the carrier's forward speed while it fell (about 2.8 s from 38 m): it lands some 55 m on
        Assert.InRange(crate.Position.Z, 55f, 75f);
        Assert.Equal(1000f, crateBody.Mass);
    }
}
