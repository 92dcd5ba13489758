using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Flight;

[Collection(FlightCollection.Name)]
public class AircraftBodyTests
{
    private static RigidBody Body(GAircraft a) => a.Node.GetComponent<RigidBody>()!;

    /// <summary>A bare aircraft (no surfaces, no gravity) moving at 20 m/s, stepped for <paramref name="seconds"/>.</summary>
    private static GAircraft Cruising(FlightScene scene, float seconds, Action<GAircraft>? configure = null)
    {
        var a = scene.Aircraft(configure: configure);
        scene.Step();
        Body(a).Velocity = new Vector3(0, 0, 20);
        scene.Step((int)MathF.Round(seconds / scene.Dt));
        return a;
    }

    [Theory]
    [InlineData(1.2f, 10f, true)] // after the first second one step above 9.5 m/s is enough
    [InlineData(1.2f, 9f, false)]
    [InlineData(0.5f, 10f, false)] // rule 1's counter has not passed its hold time yet
    [InlineData(0.5f, 50f, true)] // rule 2 (40 m/s, 0.1 s) has
    [InlineData(0.05f, 50f, false)]
    public void Impact_rules(float after, float velocityChange, bool crashed)
    {
        using var scene = new FlightScene();
        var a = Cruising(scene, after);
        Assert.False(a.isCrashed);
        Body(a).Velocity += new Vector3(velocityChange, 0, 0);
        scene.Step();
        Assert.Equal(crashed, a.isCrashed);
    }

    [Theory]
    [InlineData(180f, true)]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    public void Resting_upside_down_is_a_crash(float roll, bool crashed)
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft();
        a.Node.EulerAngles = new Vector3(0, 0, roll);
        scene.Step(3);
        Assert.Equal(crashed, a.isCrashed);
    }

    [Fact]
    public void Ignoring_the_check_suppresses_all_rules_for_one_second_of_real_time()
    {
        using var scene = new FlightScene();
        var a = Cruising(scene, 1.2f);
        a.ignore_check_simulation_broken();
        a.Node.EulerAngles = new Vector3(0, 0, 180);
        Body(a).Velocity += new Vector3(50, 0, 0);
        scene.Step(45); // 0.9 s: nothing counts, the upside-down rest neither
        Assert.False(a.isCrashed);
        scene.Step(10);
        Assert.True(a.isCrashed);
    }

    [Fact]
    public void Crash_type_none_never_crashes()
    {
        using var scene = new FlightScene();
        var a = Cruising(scene, 1.2f, c => c.crashType = GAircraft.TCrashType.none);
        Body(a).Velocity += new Vector3(80, 0, 0);
        a.Node.EulerAngles = new Vector3(0, 0, 180);
        scene.Step(20);
        Assert.False(a.isCrashed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Opening_steps_apply_no_aerodynamic_force(int openingSteps)
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root => FlightScene.Child(root, "wing_surface_", scale: new Vector3(6, 0.1f, 1)),
            configure: c => c.simulationFirstFrames = openingSteps);
        Body(a).Velocity = new Vector3(0, 0, 30);
        for (var i = 0; i < openingSteps; i++)
        {
            scene.Step();
            Assert.Equal(new Vector3(0, 0, 30), Body(a).Velocity);
            Assert.Equal(Vector3.Zero, a.labeled_surfaces[0].lift);
        }
        scene.Step();
        Assert.True(Body(a).Velocity.Y > 0.01f); // the wing's lift acts from the first ordinary step
    }

    [Fact]
    public void A_teleport_with_speed_flies_on_without_a_false_crash()
    {
        using var scene = new FlightScene();
        var a = Cruising(scene, 1.2f);
        var reference = Node.Create("Spawn");
        reference.Position = new Vector3(100, 500, 0);
        reference.EulerAngles = new Vector3(0, 90, 0);
        Body(a).AngularVelocity = new Vector3(1, 2, 3);

        Assert.True(a.placeAt(reference, 50f));
        Assert.True(GAircraft.GAircraftDropPointVelocity);
        scene.Step();
        Assert.False(GAircraft.GAircraftDropPointVelocity);
        var v = Body(a).Velocity;
        Assert.Equal(50f, v.X, 2);
        Assert.Equal(0f, v.Z, 2);
        Assert.Equal(Vector3.Zero, Body(a).AngularVelocity);
        scene.Step(30);
        Assert.False(a.isCrashed);
        Assert.Equal(50f, Body(a).Velocity.Length(), 2);
    }

    [Theory]
    [InlineData(0)] // the teleported one steps first
    [InlineData(1)] // another one steps before it in the same step
    public void A_teleported_aircraft_gets_its_velocity_reset_step_whichever_steps_first(int teleported)
    {
        using var scene = new FlightScene();
        var planes = new[] { scene.Aircraft(position: new Vector3(0, 1000, 0)), scene.Aircraft(position: new Vector3(500, 1000, 0)) };
        scene.Step();
        foreach (var p in planes) Body(p).Velocity = new Vector3(0, 0, 20);
        scene.Step(60); // past the impact rules' hold times
        var other = planes[1 - teleported];

        planes[teleported].placeAt(new Vector3(0, 600, 0), new Vector3(0, 90, 0), true, 50f);
        scene.Step();
        Assert.Equal(Vector3.Zero, planes[teleported].StepVelocity); // its stages saw the reset
        scene.Step(30);
        Assert.False(planes[teleported].isCrashed);
        Assert.False(other.isCrashed);
        Assert.Equal(50f, Body(planes[teleported]).Velocity.X, 2);
        Assert.Equal(20f, Body(other).Velocity.Z, 2);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)] // a start throttle in 0..1 is applied
    [InlineData(1.5f, 0.7f)] // outside it the throttle is left alone
    [InlineData(-0.5f, 0.7f)]
    [InlineData(0f, 0f)] // 0 is in range: the lever closes
    public void A_teleport_without_speed_keeps_the_velocity(float startThrottle, float expectedLever)
    {
        using var scene = new FlightScene();
        var a = Cruising(scene, 0.2f);
        a.inputThrottle_internal2 = a.inputThrottle_internal = 0.7f;
        a.placeAt(new Vector3(0, 300, 0), Vector3.Zero, 0f, startThrottle);
        Assert.Equal(expectedLever, a.inputThrottle_internal2);
        scene.Step();
        Assert.Equal(20f, Body(a).Velocity.Z, 3);
        Assert.Equal(300f, a.Node.Position.Y, 0);
    }

    [Fact]
    public void A_teleport_asked_to_set_the_throttle_without_a_value_closes_it()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root => FlightScene.Child(root, "e_engine_rpms:2400_"));
        scene.Step();
        a.inputThrottle_internal2 = a.inputThrottle_internal = 0.7f;
        a.placeAt(new Vector3(0, 100, 0), Vector3.Zero, false, 0f, true);
        Assert.Equal((0f, 0f), (a.inputThrottle_internal, a.inputThrottle_internal2));
        Assert.Equal(0f, a.labeled_surfacedrives[0].drive_rpm);
    }

    [Theory]
    // metres the teleport moves the aircraft -> its filtered speed in the reset step keeps 95 % of the last value
    // and adds nothing for the jump: the speed's reference point is re-anchored where the aircraft now is
    [InlineData(0f)]
    [InlineData(1000f)]
    [InlineData(50000f)]
    public void A_teleport_re_anchors_the_speed(float jump)
    {
        using var scene = new FlightScene();
        var a = Cruising(scene, 3f);
        var before = a.speed;
        Assert.InRange(before, 19f, 20.01f);
        a.placeAt(a.Node.Position + new Vector3(jump, 0, 0), a.Node.EulerAngles);
        scene.Step();
        Assert.Equal(before * 0.95f, a.speed, 3);
        Assert.Equal(Vector3.Zero, a.StepVelocity);
        scene.Step(); // and counts the flight on from there
        Assert.Equal(before * 0.95f * 0.95f + 20f * 0.05f, a.speed, 3);
    }

    [Fact]
    public void Physics_pause_freezes_the_body_and_releases_it_when_cleared()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(gravity: true);
        scene.Step(5);
        GAircraft.isPhysicsPaused = true;
        scene.Step();
        var held = a.Node.Position;
        Assert.True(Body(a).IsKinematic);
        scene.Step(20);
        Assert.Equal(held, a.Node.Position);

        GAircraft.isPhysicsPaused = false;
        scene.Step(10);
        Assert.False(Body(a).IsKinematic);
        Assert.True(a.Node.Position.Y < held.Y - 0.1f);
    }

    [Theory]
    // seconds of pause, seconds flown after it: a pause of the physics in flight is no impact when it ends
    [InlineData(0.5f, 1f)]
    [InlineData(3f, 2f)]
    public void A_physics_pause_in_flight_is_no_crash_when_it_ends(float paused, float after)
    {
        using var scene = new FlightScene();
        var a = Cruising(scene, 2f); // past every rule's hold time, at 20 m/s
        GAircraft.isPhysicsPaused = true;
        scene.Step((int)MathF.Round(paused / scene.Dt));
        GAircraft.isPhysicsPaused = false;
        scene.Step((int)MathF.Round(after / scene.Dt));
        Assert.False(a.isCrashed);
        Assert.Equal(20f, Body(a).Velocity.Z, 3); // it flies on as it flew into the pause
        // and the detection works again
        Body(a).Velocity += new Vector3(50, 0, 0);
        scene.Step();
        Assert.True(a.isCrashed);
    }

    [Fact]
    public void Simulation_pause_skips_the_stages_but_leaves_the_body_to_the_physics()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root => FlightScene.Child(root, "wing_surface_", scale: new Vector3(6, 0.1f, 1)), gravity: true);
        scene.Step(3);
        var altimeter = a.gaugesAltimeter_output;
        GAircraft.isSimulationPaused = true;
        scene.Step(25);
        Assert.Equal(altimeter, a.gaugesAltimeter_output); // no stage ran
        var fallen = 1000f - a.Node.Position.Y;
        Assert.InRange(fallen, 0.3f, 2f); // free fall under gravity for about half a second
        Assert.True(a.ignoreCrashUntil > 0f);
        GAircraft.isSimulationPaused = false;
        scene.Step();
        Assert.NotEqual(altimeter, a.gaugesAltimeter_output);
    }

    [Fact]
    public void Owner_lookup_climbs_at_most_maxdeep_levels()
    {
        using var scene = new FlightScene();
        Node? child = null, grandchild = null;
        var a = scene.Aircraft(root =>
        {
            child = FlightScene.Child(root, "c");
            grandchild = FlightScene.Child(child, "g");
        });
        Assert.Same(a, GAircraft.findGAircraft(a.Node, 0));
        Assert.Null(GAircraft.findGAircraft(child, 0));
        Assert.Same(a, GAircraft.findGAircraft(child, 1));
        Assert.Null(GAircraft.findGAircraft(grandchild, 1));
        Assert.Same(a, GAircraft.findGAircraft(grandchild, 5));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)] // north and south read the same
    [InlineData(0f, 45f, 45f)]
    [InlineData(0f, -30f, -30f)]
    [InlineData(-90f, 0f, 0f)] // nose straight up: no heading, not NaN
    public void Heading_gauge(float pitch, float yaw, float expected)
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft();
        a.Node.EulerAngles = new Vector3(pitch, yaw, 0);
        scene.Step(2);
        Assert.Equal(expected, a.gaugesHeading_output, 2);
    }

    [Fact]
    public void Telemetry_follows_the_body()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(configure: c => c.height = 50f);
        scene.Step();
        Body(a).Velocity = new Vector3(0, -5, 10);
        scene.Step(200);
        // the gauges are sampled before the physics step moves the body on by one step
        Assert.Equal(a.Node.Position.Y + 50f + 5f * scene.Dt, a.gaugesAltimeter_output, 2);
        Assert.Equal(-5f, a.gaugesVario_output, 1);
        Assert.Equal(MathF.Sqrt(125f), a.speed, 1);
        Assert.Equal(MathF.Sqrt(125f), a.gaugesAirspeed_output, 1);
        Assert.Equal(0f, a.gaugesRpm_output);
        Assert.Equal(0f, a.gaugesGs_output, 3);
        Assert.Same(a, GAircraft.singleton);
    }

    [Theory]
    // simulation scale -> one step's instruments after a known change: the G meter reads the velocity change
    // along the aircraft's up axis and the horizontal one along its right axis, both over the scale; the rev
    // counter the shaft's turn this step as revolutions a minute, over four (not scaled); the altimeter the
    // height of the root plus the aircraft's height, over the scale; the airspeed the speed over the scale
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void One_step_of_the_instruments(float scale)
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(configure: c =>
        {
            c.height = 50f;
            c.globalSimulationScale = scale;
        });
        scene.Step(10);
        Body(a).Velocity = new Vector3(0, 0, 10);
        scene.Step(5);
        var shaft = a.gaugesShaft_output;
        Body(a).Velocity = new Vector3(2, 3, 10);
        a.gaugesShaft_output = shaft + 720f; // two turns in one step
        var rootY = a.Node.Position.Y;
        scene.Step();

        Assert.Equal(3f / scale, a.gaugesGs_output, 4);
        Assert.Equal(2f / scale, a.gaugesHGs_output, 4);
        Assert.Equal(2f / scene.Dt * 60f * 0.25f, a.gaugesRpm_output, 2);
        Assert.Equal((rootY + 50f) / scale, a.gaugesAltimeter_output, 3);
        Assert.Equal(0f, a.gaugesVario_output, 3); // the root has not risen yet when the instruments read it
        Assert.Equal(MathF.Sqrt(113f) / scale, a.gaugesAirspeed_output, 3);

        scene.Step(); // risen by 3 m/s for one step
        Assert.Equal(3f / scale, a.gaugesVario_output, 0.02f); // a difference of heights near 1,000 m
        Assert.Equal(0f, a.gaugesGs_output, 4);
        Assert.Equal(0f, a.gaugesRpm_output);
    }

    [Theory]
    // steps since the aircraft started moving at 10 m/s -> the filtered speed: each step keeps 95 % of the last
    // value and adds 5 % of the distance the root moved over the step's length
    [InlineData(1, 0f)] // the instruments read before the first step's move
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.975f)]
    [InlineData(11, 4.01263f)] // 10·(1 − 0.95¹⁰)
    [InlineData(60, 9.51505f)]
    public void The_speed_is_filtered(int steps, float expected)
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft();
        scene.Step(10);
        Body(a).Velocity = new Vector3(0, 0, 10);
        scene.Step(steps);
        Assert.Equal(expected, a.speed, 3);
    }

    [Fact]
    public void Restart_rebuilds_the_registries_and_keeps_the_crash()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root => FlightScene.Child(root, "w_surface_"));
        scene.Step();
        a.isCrashed = true;
        FlightScene.Child(a.Node, "v_surface_"); // joins the live tree
        a.Restart();
        Assert.Equal(2, a.labeled_surfaces_count);
        Assert.True(a.isCrashed);
    }

    [Fact]
    public void The_other_name_of_the_flight_model_behaves_the_same()
    {
        using var scene = new FlightScene();
        var root = new Node("Airplane");
        root.AddComponent<RigidBody>().UseGravity = false;
        FlightScene.Child(root, "w_surface_");
        var manager = root.AddComponent<GSurfaceManager>();
        scene.Engine.Scenes.ActiveScene.AddRoot(root);
        scene.Step(2);
        Assert.Equal(1, manager.labeled_surfaces_count);
        Assert.Same(manager, GAircraft.findGAircraft(root, 0));
        Assert.True(manager.log("anything"));
    }

    [Fact]
    public void A_teleport_with_a_start_throttle_puts_the_engines_at_speed()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root => FlightScene.Child(root, "e_engine_rpms:2400_"));
        scene.Step();
        a.kThrottle_ntr_multiplier = 2.5f;
        a.placeAt(new Vector3(0, 100, 0), Vector3.Zero, 0f, 0.5f);
        Assert.Equal(1200f, a.labeled_surfacedrives[0].drive_rpm);
        Assert.Equal(0f, a.labeled_surfacedrives[0].drive_shaft);
        Assert.Equal((1f, 0.5f, 0.5f), (a.kThrottle_ntr_multiplier, a.inputThrottle_internal, a.inputThrottle_internal2));
    }
}
