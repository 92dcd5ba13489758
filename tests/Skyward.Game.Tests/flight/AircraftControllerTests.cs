/*
 * Checks how GAircraftController turns attitude, height, heading, target and pointer position into
 * throttle and stick values. The constructor puts a GAircraft and the controller on one node
 * without a rigid body; a test then picks a mode, writes a pose or channel, calls Step and reads
 * the aircraft's fields, the controller's auto_ fields or the static GPivot values. The
 * flight-path test needs a velocity and therefore builds its own FlightScene. Because the pivots
 * are static, they are reset before and after a test, and the flight collection keeps these tests
 * from running in parallel.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Flight;

[Collection(FlightCollection.Name)]
public sealed class AircraftControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for a test case, so the engine, node and component
    /// defaults start fresh each time; only static state has to be reset by hand.
    /// </summary>
    private readonly Engine _engine = new();
    private readonly Node _root;
    private readonly GAircraft _aircraft;
    private readonly GAircraftController _controller;

    public AircraftControllerTests()
    {
        // Comes before the components exist, so that a pivot value left by an earlier test can't
        // be taken for a result of this one.
        FlightScene.ResetStatics();
        // no rigid body: the aircraft's own stages stay idle, so the channels hold exactly what a test writes
        _root = new Node("controlled");
        _aircraft = _root.AddComponent<GAircraft>();
        _controller = _root.AddComponent<GAircraftController>();
        _engine.Scenes.ActiveScene.AddRoot(_root);
    }

    public void Dispose()
    {
        FlightScene.ResetStatics();
        _engine.Dispose();
    }

    /// <summary>
    /// Advances the engine by one fixed time step, so the value of a smoothing filter can be worked
    /// out call by call.
    /// </summary>
    private void Step() => _engine.Tick(_engine.Time.FixedDeltaTime);

    /// <summary>
    /// The controller's type stays at its default here, which is the bypass. The four channels get
    /// different numbers, so two swapped channels would fail the test.
    /// </summary>
    [Fact]
    public void Bypass_mirrors_the_four_output_channels()
    {
        _aircraft.inputThrottle_output = 0.7f;
        _aircraft.inputElevator_output = 0.3f;
        _aircraft.inputAilerons_output = 0.9f;
        _aircraft.inputRudder_output = 0.1f;
        Step();
        Assert.Equal(0.7f, GPivot.getAnyPivot("cthrottle"), 1e-6f);
        Assert.Equal(0.3f, GPivot.getAnyPivot("celevator"), 1e-6f);
        Assert.Equal(0.9f, GPivot.getAnyPivot("cailerons"), 1e-6f);
        Assert.Equal(0.1f, GPivot.getAnyPivot("crudder"), 1e-6f);
    }

    /// <summary>
    /// Ten degrees of roll give a levelling command of 0.5 + 10 x 0.01 = 0.6. One fifth of it is
    /// mixed with four fifths of the centred stick: 0.12 + 0.4 = 0.52, which is both published as a
    /// pivot and written back to the aircraft.
    /// </summary>
    [Fact]
    public void Helicopter_autolevel_blends_a_fifth_of_the_levelling_command_into_the_stick()
    {
        _controller.type = GAircraftController.TAircraftControllerType.helicopter_autolevel;
        _root.EulerAngles = new Vector3(0f, 0f, 10f);
        Step();
        Assert.Equal(0.2f * 0.6f + 0.8f * 0.5f, GPivot.getAnyPivot("cailerons"), 1e-5f);
        Assert.Equal(0.52f, _aircraft.inputAilerons_internal, 1e-5f);
        Assert.Equal(0.5f, GPivot.getAnyPivot("celevator"), 1e-5f); // level pitch: no elevator command
        Assert.Equal(0.6f, _controller.auto_ailerons, 1e-5f);
    }

    [Fact]
    public void Helicopter_autolevel_reads_a_nose_down_attitude_as_a_mapped_negative_angle()
    {
        _controller.type = GAircraftController.TAircraftControllerType.helicopter_autolevel;
        _root.EulerAngles = new Vector3(-20f, 0f, 0f); // stored as 340
        Step();
        // Mapped back from 340 to -20, the angle gives 0.5 - 20 x 0.01 = 0.3. Used unmapped, 340
        // would push the command far to the other side.
        Assert.Equal(0.3f, _controller.auto_elevator, 1e-4f);
    }

    /// <summary>
    /// The target is 0.01 x height, so the three cases give 1, -1 and 0. The throttle falls as the
    /// height rises and is held between 0.2 and 0.8: 100 up ends at the lower limit, 100 down at
    /// the upper one, and zero height also rests at 0.2.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.2f)]
    [InlineData(-100f, 0.8f)]
    [InlineData(0f, 0.2f)]
    public void Height_hold_throttle_stays_within_its_band(float height, float expected)
    {
        _controller.type = GAircraftController.TAircraftControllerType.helicopter_autolevel;
        _root.Position = new Vector3(0f, height, 0f);
        Step();
        Assert.Equal(expected, _controller.auto_throttle, 1e-5f);
        Assert.Equal(0.01f * height, _controller.auto_throttle_target, 1e-4f);
    }

    [Fact]
    public void Heading_hold_unwraps_the_target_before_drawing_it_towards_the_heading()
    {
        _controller.type = GAircraftController.TAircraftControllerType.helicopter_autolevel;
        // Target and heading lie only 20 degrees apart across the 180 degree seam. Blended without
        // unwrapping they would give 0.1 x 170 + 0.9 x -170 = -136, a target on the wrong side of
        // the circle.
        _controller.auto_rudder_target = -170f;
        _root.EulerAngles = new Vector3(0f, 170f, 0f);
        Step();
        // -170 unwraps to 190, then 0.1 x 170 + 0.9 x 190
        Assert.Equal(188f, _controller.auto_rudder_target, 1e-3f);
    }

    [Fact]
    public void Goto_limits_the_target_bearing_and_turns_it_into_a_roll_command()
    {
        var target = Node.Create("target");
        target.Position = new Vector3(1000f, 0f, 0f); // 90 degrees to the right
        _controller.type = GAircraftController.TAircraftControllerType.airplane_goto;
        _controller.target = target;
        _controller.rollLimit = 4.5f; // keeps the aileron command inside 0..1 so the roll command shows
        _aircraft.speed = 150f;
        Step();
        // the bearing is limited to 55, so the roll command is 0 + 1.5 x 55 = 82.5
        Assert.Equal(0.1f * 0.01f * 82.5f + 0.5f, _controller.auto_ailerons, 1e-5f);
        Assert.Equal(1f, _aircraft.inputThrottle_output);
        Assert.Equal(1f, GPivot.getAnyPivot("cthrottle"));
        Assert.False(_aircraft.inputGears_internal_enabled); // above 100 the gear and flaps stay locked
    }

    [Fact]
    public void Goto_without_a_target_does_nothing()
    {
        _controller.type = GAircraftController.TAircraftControllerType.airplane_goto;
        // Marker values: with a target this mode drives the throttle to 1, as the test above
        // shows, so finding 0.3 and false unchanged means the mode left the aircraft alone.
        _aircraft.inputThrottle_output = 0.3f;
        _aircraft.inputGears_internal_enabled = false;
        Step();
        Assert.Equal(0.3f, _aircraft.inputThrottle_output);
        Assert.False(_aircraft.inputGears_internal_enabled);
    }

    [Fact]
    public void Goto_with_the_target_level_ahead_climbs_towards_it_and_enables_the_gear_when_slow()
    {
        var target = Node.Create("target ahead");
        target.Position = new Vector3(0f, 100f, 100f); // 45 degrees up, limited to 25
        _controller.type = GAircraftController.TAircraftControllerType.airplaned_goto;
        _controller.target = target;
        _aircraft.speed = 50f;
        // Starts as false so that the true checked below can only come from the step, at a speed
        // of 50.
        _aircraft.inputGears_internal_enabled = false;
        Step();
        Assert.Equal(1f, _controller.auto_elevator); // (0 + 2 x 25) x 0.1 + 0.65, clamped
        Assert.True(_aircraft.inputGears_internal_enabled);
        // After the reset in the constructor a pivot that has not been written reads 0, which is
        // how the missing output shows.
        Assert.Equal(0f, GPivot.getAnyPivot("cthrottle")); // this mode publishes nothing
    }

    [Fact]
    public void Touch_control_moves_the_elevator_half_way_to_full_with_the_pointer_at_the_top()
    {
        _controller.type = GAircraftController.TAircraftControllerType.basic_touch_control;
        var services = _engine.Services;
        // Top centre of the screen: full elevator, neutral ailerons. From 0.5 the elevator covers
        // half the remaining way to 1 in each step, giving 0.75 and then 0.875. The throttle
        // ignores the pointer position and goes to 1 once the button is held.
        _engine.Input.SetPointerPosition(new Vector2(services.ScreenWidth / 2f, services.ScreenHeight));
        Step();
        Assert.Equal(0.75f, _aircraft.inputElevator_output, 1e-5f);
        Assert.Equal(0.5f, _aircraft.inputAilerons_output, 1e-5f);
        Assert.Equal(0f, _aircraft.inputThrottle_output);
        Step();
        Assert.Equal(0.875f, _aircraft.inputElevator_output, 1e-5f);
        _engine.Input.SetMouseButton(0, true);
        Step();
        Assert.Equal(1f, _aircraft.inputThrottle_output);
    }

    [Fact]
    public void Fast_autolevel_holds_the_wings_within_fifteen_degrees_of_command()
    {
        _controller.type = GAircraftController.TAircraftControllerType.airplane_fast_autolevel;
        _root.EulerAngles = new Vector3(0f, 0f, 40f);
        _aircraft.inputRudder_internal = 0.5f;
        Step();
        Assert.Equal(0.75f, _controller.auto_ailerons, 1e-5f); // roll limited to 15: 15 / 15 x 0.25 + 0.5
        Assert.Equal(0.5f, _aircraft.inputRudder_internal, 1e-6f);
        // The neutral elevator of this mode is 0.75, not the 0.5 of the helicopter mode, so an
        // unpitched aircraft still gets some elevator.
        Assert.Equal(0.75f, _controller.auto_elevator, 1e-5f); // level pitch
    }

    /// <summary>The camera rig beside the controller, with a text widget as its autopilot meter.</summary>
    private Text Meter()
    {
        // The widget is not handed to the rig anywhere in this method, so keep the node name as it
        // is. The rig goes on the controller's own node; without one the controller has nowhere to
        // write its text.
        var meter = Node.Create("Screen autopilot meter").AddComponent<Text>();
        var rig = _root.AddComponent<Game.FlightAux.GSCameraAux>();
        rig.searchSounds = false;
        return meter;
    }

    [Fact]
    public void Read_out_shows_the_mode_values_on_the_rigs_autopilot_meter()
    {
        // The language is chosen through a static call and another test picks Chinese, so a test
        // that compares text sets its language first.
        LanguageManager.SetLanguage(Language.English);
        var meter = Meter();
        _controller.type = GAircraftController.TAircraftControllerType.helicopter_autolevel;
        _root.EulerAngles = new Vector3(0f, 0f, 10f);
        Step();
        Assert.StartsWith("AUTOPILOT / AUTOLEVEL / this module is still in alpha state, use with caution!: (0, 0) (", meter.Content);
        // Takes the four values from the end of the line: ailerons, elevator, then target ==
        // heading. The pattern splits on a comma and the numbers are parsed with the invariant
        // culture, so the read-out must use a decimal point whatever the machine's locale.
        var m = System.Text.RegularExpressions.Regex.Match(meter.Content, @"\) -- (?<ail>[^,]+), (?<elev>[^;]+); (?<target>\S+) == (?<heading>\S+)$");
        Assert.True(m.Success, meter.Content);
        Assert.Equal(0.6f, float.Parse(m.Groups["ail"].Value, System.Globalization.CultureInfo.InvariantCulture), 1e-4f);
        Assert.Equal(0.5f, float.Parse(m.Groups["elev"].Value, System.Globalization.CultureInfo.InvariantCulture), 1e-4f);
    }

    [Fact]
    public void Read_out_is_in_the_players_language_and_absent_without_a_rig()
    {
        Step(); // no rig: nothing to write to, nothing fails (the body-less test aircraft logs its one complaint)
        Assert.All(_engine.Log.Errors, e => Assert.Equal("GAircraft needs to be attached to a RigidBody!", e));
        LanguageManager.SetLanguage(Language.Chinese);
        var meter = Meter();
        Step();
        Assert.StartsWith("自动驾驶 / 自动调平 / 此模块仍处于测试阶段，请谨慎使用！: (0, 0) (", meter.Content);
        Assert.DoesNotContain("AUTOPILOT", meter.Content);
    }

    /// <summary>
    /// Two steps but a single log entry: the complaint must not be repeated in every step, and the
    /// missing aircraft must not throw.
    /// </summary>
    [Fact]
    public void A_controller_without_an_aircraft_logs_once_and_keeps_running()
    {
        var lone = Node.Create("lone");
        lone.AddComponent<GAircraftController>().type = GAircraftController.TAircraftControllerType.helicopter_autolevel;
        Step();
        Step();
        Assert.Single(_engine.Log.Entries, e => e.Text == "No aircraft.");
    }

    [Theory]
    [InlineData(0f, 0.65f)]    // level flight
    [InlineData(-2f, 0.85f)]   // descending 2 degrees: the flight-path angle reads +2
    [InlineData(10f, 0f)]      // climbing 10 degrees: -10 x 0.1 + 0.65, clamped
    public void Airplane_autolevel_holds_the_flight_path_angle_not_the_pitch(float climbDegrees, float expected)
    {
        using var scene = new FlightScene();
        var aircraft = scene.Aircraft();
        var controller = aircraft.Node.AddComponent<GAircraftController>();
        controller.type = GAircraftController.TAircraftControllerType.airplane_autolevel;
        // This step, at rest and level, leaves 1 % of 0.65 = 0.0065 in the filter. Attitude and
        // velocity are set only afterwards, so the second step alone is the one measured.
        scene.Step();
        aircraft.Node.EulerAngles = new Vector3(-30f, 0f, 0f); // a nose-up attitude the law must not use
        var r = climbDegrees * Mathf.Deg2Rad;
        // A velocity of length 50 tilted by the climb angle. The law works on the direction of
        // travel: for -2 degrees, 0.65 + 2 x 0.1 = 0.85, although the nose attitude is 30 degrees
        // off.
        aircraft.body!.Velocity = new Vector3(0f, MathF.Sin(r), MathF.Cos(r)) * 50f;
        scene.Step();
        Assert.Equal(expected, controller.auto_elevator, 2e-3f);
        // the first step (at rest, level) left 0.0065 in the filter, which then moves 1 % of the way a step
        Assert.Equal(0.99f * 0.0065f + 0.01f * expected, controller.auto_elevator_filtered, 1e-4f);
        Assert.Equal(aircraft.inputRudder_output, GPivot.getAnyPivot("crudder"));
    }

    /// <summary>
    /// With the node at the origin and no target, a direction can have zero length, and normalising
    /// such a vector gives NaN. NaN spreads through every later sum, so both the text and the two
    /// commands are checked.
    /// </summary>
    [Fact]
    public void A_controller_at_the_origin_without_a_target_reads_zero_angles_not_nan()
    {
        _controller.type = GAircraftController.TAircraftControllerType.airplane_fast_autolevel;
        var meter = Meter();
        Step();
        Assert.NotEmpty(meter.Content);
        Assert.DoesNotContain("NaN", meter.Content);
        Assert.True(float.IsFinite(_controller.auto_elevator) && float.IsFinite(_controller.auto_ailerons));
    }

    [Fact]
    public void Pointer_steering_moves_the_internal_stick_half_way_each_step_within_its_limits()
    {
        _controller.type = GAircraftController.TAircraftControllerType.airplaned;
        var services = _engine.Services;
        _engine.Input.SetPointerPosition(new Vector2(services.ScreenWidth, services.ScreenHeight / 2f)); // right edge
        _aircraft.inputAilerons_internal = 0.5f;
        _engine.Input.SetMouseButton(0, true);
        Step();
        // The right edge asks for 0.5 + 0.15 = 0.65, the limit of this mode. The stick moves half
        // way there from 0.5: 0.325 + 0.25 = 0.575. The pointer is at mid height, so the elevator
        // stays centred.
        Assert.Equal(0.5f * (0.15f + 0.5f) + 0.25f, _aircraft.inputAilerons_internal, 1e-5f);
        Assert.Equal(0.5f, _aircraft.inputElevator_internal, 1e-5f);
        Assert.Equal(1f, _aircraft.inputThrottle_output);
    }
}
