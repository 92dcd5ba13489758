/*
 * Tests four helpers that act on a body from a child node or beside it: the ray-cast leg
 * GSLandingGearAux, the rotor strike in GSRotorBreakAux, the weight shift of GSParagliderAux and
 * GSWheelAux. The gear tests share GearAbove, which holds the body still at a chosen height and
 * steps once, so LastForce and Touching can be read without the force moving anything. The other
 * tests build their own aircraft, let the scene step and look at the crash flag or at node
 * positions. Ground, where needed, must exist before that step.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.FlightAux;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.FlightAux;

/// <summary>The ray-cast gear, the rotor break, the paraglider's weight shift and the wheel helper.</summary>
[Collection(FlightCollection.Name)]
public sealed class GearHelperTests
{
    /// <summary>A body of <paramref name="mass"/> kg at rest with a gear leg <paramref name="height"/> m above flat ground.</summary>
    private static (GSLandingGearAux gear, RigidBody body) GearAbove(FlightScene scene, float height, Action<GSLandingGearAux>? configure = null,
        float mass = 200f)
    {
        TestAircraft.Ground();
        GSLandingGearAux? gear = null;
        var aircraft = scene.Aircraft(root =>
        {
            gear = FlightScene.Child(root, "skid").AddComponent<GSLandingGearAux>();
            gear.debugVerbose = false;
            // Runs after the defaults and before the first step, so a test can change the leg
            // before it starts working.
            configure?.Invoke(gear);
        }, mass: mass, position: new Vector3(0f, height, 0f));
        var body = aircraft.Node.GetComponent<RigidBody>()!;
        // A kinematic body ignores forces, so the height, and with it the expected force, stays
        // exact from step to step.
        body.IsKinematic = true; // held where it is: the force is read, not flown
        scene.Step();
        return (gear!, body);
    }

    [Fact]
    public void A_skid_half_a_metre_above_the_ground_pushes_up_with_one_and_a_half_times_the_mass()
    {
        // The leg's travel runs from 1/3 m to 2/3 m, and 0.5 m is halfway. The body is at rest, so
        // the speed term is zero and the result is 0.5 × 3 × 200 = 300.
        using var scene = new FlightScene();
        var (gear, _) = GearAbove(scene, 0.5f);
        Assert.True(gear.Touching);
        // f = (0.5 − 1/3) / (1/3) = 0.5, h = 0.5, force = (0 + 0.5 × 3) × 200 kg upwards
        Assert.Equal(new Vector3(0f, 1.5f * 200f, 0f), gear.LastForce, new Tolerance(1e-2f));
    }

    [Theory]
    [InlineData(0.7f)] // beyond the ray's end (2/3 m)
    [InlineData(5f)]
    public void Ground_beyond_the_legs_reach_gives_no_force(float height)
    {
        using var scene = new FlightScene();
        var (gear, _) = GearAbove(scene, height);
        Assert.False(gear.Touching);
        Assert.Equal(Vector3.Zero, gear.LastForce);
    }

    [Fact]
    public void A_leg_with_no_travel_finds_nothing_instead_of_dividing_by_zero()
    {
        using var scene = new FlightScene();
        // With both distances equal the travel is zero, and the compression formula would divide
        // by it; NaN in the force would then spread to the body.
        var (gear, _) = GearAbove(scene, 0.5f, g => g.projectorMaxDistance = g.projectorBaseDistance);
        Assert.False(gear.Touching);
        Assert.Equal(Vector3.Zero, gear.LastForce);
    }

    [Fact]
    public void Sliding_sideways_is_opposed_up_to_the_friction_speed_limit()
    {
        using var scene = new FlightScene();
        var (gear, body) = GearAbove(scene, 0.5f);
        // the leg moving along its axle (+x) at 0.5 m/s: the smoothed velocity reaches it within a few steps
        for (var i = 0; i < 40; i++)
        {
            // A kinematic body is moved by hand. The leg therefore has to take its speed from the
            // change in position, 0.01 m per step, and smooths it, which is why forty steps run
            // before the force is read.
            body.Node.Position += new Vector3(0.5f * scene.Dt, 0f, 0f);
            scene.Step();
        }
        Assert.Equal(-0.5f * 200f, gear.LastForce.X, 0); // side friction 1 × 0.5 m/s × mass
        // The height has not changed, so the upward push is still the 300 of the skid at rest:
        // side friction is added to it and does not replace it.
        Assert.Equal(300f, gear.LastForce.Y, 0);
    }

    [Fact]
    public void A_gear_set_never_switches_its_node_off_and_one_that_runs_switches_off_the_gear_it_replaces()
    {
        using var scene = new FlightScene();
        Node? wheels = null;
        var (gear, _) = GearAbove(scene, 0.5f, g =>
        {
            wheels = FlightScene.Child(g.Node.Parent!, "wheels");
            // The leg and the wheels are siblings, so switching the wheels off leaves the leg's
            // own node alone.
            g.activationExclude = wheels;
        });
        Assert.False(wheels!.ActiveSelf);
        Assert.True(gear.Node.ActiveSelf);

        using var other = new FlightScene();
        var (never, _) = GearAbove(other, 0.5f, g => g.activationCondition = GSLandingGearAux.ActivationCondition.never);
        // A set marked never switches off its own node, whatever the ground below it does.
        Assert.False(never.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(199f, false)]
    [InlineData(200f, true)]
    public void A_rotor_strike_crashes_the_aircraft_only_at_the_threshold_speed_or_above(float rpm, bool crashed)
    {
        using var scene = new FlightScene();
        TestAircraft.Ground();
        GSRotorBreakAux? rotorBreak = null;
        var aircraft = scene.Aircraft(root =>
        {
            var disc = FlightScene.Child(root, "rotor disc", new Vector3(0f, 0f, 0f));
            // A flat plate 6 m wide around the aircraft's origin, so the disc is what meets the
            // ground.
            disc.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 6f);
            // The crash type none in the call below keeps the landing itself from counting as a
            // crash: the 199 case hits the same ground and stays whole, so the flag at 200 comes
            // from the rotor.
            rotorBreak = disc.AddComponent<GSRotorBreakAux>();
        }, gravity: true, position: new Vector3(0f, 3f, 0f), configure: a => a.crashType = GAircraft.TCrashType.none);
        // The rotor's speed is passed through the named pivot table and not through a reference to
        // the rotor.
        GPivot.setAnyPivot("drive1.rpm", rpm);
        scene.Step((int)(1.5f / scene.Dt)); // falls onto the ground after the first second's grace
        Assert.Equal(crashed, aircraft.isCrashed);
        // On a crash the helper keeps the name of what was struck; both fields read Ground here.
        if (crashed) Assert.Equal(("Ground", "Ground"), (rotorBreak!.name1, rotorBreak.name2));
    }

    [Fact]
    public void The_rotor_body_stays_pinned_where_it_sits_on_the_rotor()
    {
        using var scene = new FlightScene();
        Node? disc = null;
        scene.Aircraft(root =>
        {
            disc = FlightScene.Child(root, "disc", new Vector3(0f, 2f, 0f));
            disc.AddComponent<GSRotorBreakAux>();
        });
        // The first step records the local position to hold, so the node may be moved only after
        // it.
        scene.Step();
        disc!.LocalPosition = new Vector3(1f, 5f, 0f);
        scene.Step();
        Assert.Equal(new Vector3(0f, 2f, 0f), disc.LocalPosition);
    }

    [Fact]
    public void With_the_stick_right_the_pilot_shifts_3_m_right_and_1_8_m_up_beside_the_gravity_swing()
    {
        using var scene = new FlightScene();
        Node? pilot = null;
        GSParagliderAux? glider = null;
        var aircraft = scene.Aircraft(root =>
        {
            pilot = FlightScene.Child(root, "pilot", new Vector3(0f, -4f, 0f));
            glider = root.AddComponent<GSParagliderAux>();
            glider.moveableMassBody = pilot;
        }, configure: a =>
        {
            // With both sources set to user, the stick values written below are the ones the
            // glider reads.
            a.inputAileronsSource = GAircraft.TAxisSource.user;
            a.inputElevatorSource = GAircraft.TAxisSource.user;
        });
        aircraft.inputAilerons_output = 1f;
        aircraft.inputElevator_output = 0.5f;
        scene.Step(2);
        // level wing: gravity in the wing's frame is (0, −1, 0), no swing; c = (3, 1.8, 0)
        Assert.Equal(new Vector3(3f, 1.8f, 0f), glider!.ControlOffset, new Tolerance(1e-4f));
        // The height adds up from the pilot's own −4, the gravity direction's −1 and the control's
        // +1.8, which makes −3.2 in the aircraft's frame.
        Assert.Equal(aircraft.Node.TransformPoint(new Vector3(3f, -4f - 1f + 1.8f, 0f)), pilot!.Position, new Tolerance(1e-3f));
        // Each component is multiplied by its partner: 1 × 2, 1 × 3 and 2 × 2.
        Assert.Equal(new Vector3(2f, 3f, 4f), GSParagliderAux.MultiplyVector3Components(new Vector3(1f, 1f, 2f), new Vector3(2f, 3f, 2f)));
    }

    [Fact]
    public void The_wheel_helper_is_a_landing_gear_found_as_one()
    {
        using var scene = new FlightScene();
        var node = Node.Create("wheel");
        node.AddComponent<GSWheelAux>();
        // Asking for the base type must return the helper, so code that looks for GLandingGear
        // also finds wheels of this kind.
        Assert.NotNull(node.GetComponent<GLandingGear>());
    }

    private sealed class Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// A constant keeps the hash in step with the tolerant Equals, under which two different
        /// vectors may count as equal.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
