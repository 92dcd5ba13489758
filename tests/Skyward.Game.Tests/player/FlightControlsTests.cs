/*
 * Runs the player's input and helper components against a flight model in a small scene and checks
 * the channels, drag and spin that result. Most tests build an aircraft with PlayerAircraft, write
 * through its facade or a control, step the scene, and read the value back from the facade or the
 * rigid body. A scene step lasts 0.02 s, so 50 steps make one second. Elevator, ailerons and
 * rudder run from 0 to 1 with 0.5 as neutral, which is why centred controls are expected at 0.5
 * and not at 0.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which keeps engines that share static
/// state apart.
/// </summary>
[Collection(FlightCollection.Name)]
public class FlightControlsTests
{
    /// <summary>A player aircraft with user-driven channels, the facade and the given extra components.</summary>
    private static (GAircraft flight, Aircraft facade) PlayerAircraft(FlightScene scene, Action<Node>? add = null,
        bool gravity = false, Vector3? position = null)
    {
        // Filled in by the build callback, which runs before scene.Aircraft returns; the
        // null-forgiving return below relies on that.
        Aircraft? facade = null;
        var flight = scene.Aircraft(build: root =>
        {
            facade = root.AddComponent<Aircraft>();
            add?.Invoke(root);
        }, gravity: gravity, position: position, configure: a =>
        {
            // With the user as source, a channel carries what the facade writes, so the tests can
            // set it and read it back.
            a.inputElevatorSource = GAircraft.TAxisSource.user;
            a.inputAileronsSource = GAircraft.TAxisSource.user;
            a.inputRudderSource = GAircraft.TAxisSource.user;
            a.inputThrottleSource = GAircraft.TAxisSource.user;
            a.inputBrakesSource = GAircraft.TAxisSource.user;
            a.inputGearsSource = GAircraft.TAxisSource.user;
        });
        return (flight, facade!);
    }

    private static Joystick Stick(Engine engine)
    {
        // On an 800 × 600 screen the 200 × 200 stick is centred at (400, 300), the point the
        // steering test offsets its touch from.
        engine.Services.ScreenWidth = 800;
        engine.Services.ScreenHeight = 600;
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();
        engine.Scenes.ActiveScene.AddRoot(canvasNode);
        var stickNode = Node.Create("Stick", canvasNode);
        stickNode.Tag = "MoveBar";
        stickNode.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        return stickNode.AddComponent<Joystick>();
    }

    [Fact]
    public void Facade_reads_and_writes_the_channels_plainly()
    {
        using var scene = new FlightScene();
        var (flight, facade) = PlayerAircraft(scene);
        facade.Elevator = 0.25f;
        facade.Throttle = 1.7f;
        facade.LandingGears = 0f;
        Assert.Equal(0.25f, flight.inputElevator_output);
        Assert.Equal(1.7f, facade.Throttle); // no clamping in the facade
        Assert.Equal(0f, flight.inputGears_output);
        // The flag is set on the flight model and read through the facade, which shows that the
        // facade passes the model's state on.
        flight.isCrashed = true;
        Assert.True(facade.IsCrashed);
    }

    [Fact]
    public void Facade_without_a_flight_model_logs_and_ignores_writes()
    {
        using var engine = new Engine();
        var node = Node.Create("Plane");
        var facade = node.AddComponent<Aircraft>();
        // With no flight model on the node the write is dropped without throwing, so the throttle
        // still reads 0 and only the log tells of it.
        facade.Throttle = 1f;
        Assert.Equal(0f, facade.Throttle);
        Assert.Contains("No aircraft.", engine.Log.Errors);
    }

    [Fact]
    public void Stick_steering_centres_at_rest_and_needs_time_for_a_full_deflection()
    {
        using var scene = new FlightScene();
        // The stick is never handed to TiltControls, which has to find it in the scene by itself.
        var stick = Stick(scene.Engine);
        var (_, facade) = PlayerAircraft(scene, root => root.AddComponent<TiltControls>());
        scene.Step(10);
        Assert.Equal(0.5f, facade.Ailerons, 4);
        Assert.Equal(0.5f, facade.Elevator, 4);

        stick.Follow(new Vector2(400 + 150, 300 - 150)); // far right and down: horizontal +1, vertical −1 (clamped to the unit circle)
        // The clamped values are read back instead of assumed: a diagonal clamped to the unit
        // circle gives about 0.71 and −0.71, not 1 and −1.
        var h = stick.Horizontal;
        var v = stick.Vertical;
        scene.Step(2); // 0.04 s: the 5-per-second rate limit keeps it short of the target
        // The upper bound is 0.5 + 5 × 0.04 = 0.7, with 1e-4 for rounding.
        Assert.InRange(facade.Ailerons, 0.5f, 0.5f + 5f * 0.04f + 1e-4f);
        scene.Step(100);
        // The stick's −1 to 1 is mapped onto 0 to 1, with the vertical axis reversed: for 0.71 and
        // −0.71 both channels end near 0.85.
        Assert.Equal((h + 1f) / 2f, facade.Ailerons, 3);
        Assert.Equal((1f - v) / 2f, facade.Elevator, 3);
    }

    [Fact]
    public void Drag_pad_saturates_beyond_half_its_shorter_side_and_recentres_on_release()
    {
        using var scene = new FlightScene();
        var (_, facade) = PlayerAircraft(scene);
        var pad = Node.Create("Pad").AddComponent<JoystickTwo>();
        pad._aircraft = facade;
        // Set by hand so that the offsets below divide by a known 100 pixels. The scene is not
        // stepped in this test, so the drag handlers themselves must write the channels.
        pad._maxDistance = 100f;
        pad.OnBeginDrag(new Vector2(300, 300));
        pad.OnDrag(new Vector2(300 + 250, 300 + 250));
        Assert.Equal(1f, facade.Rudder);
        Assert.Equal(0f, facade.Elevator); // dragging up pushes the nose down
        // The offset counts from where the drag began, not from the last position: −50 / 100 =
        // −0.5, which maps to 0.25. The unchanged height puts the elevator back to 0.5.
        pad.OnDrag(new Vector2(300 - 50, 300));
        Assert.Equal(0.25f, facade.Rudder, 4);
        Assert.Equal(0.5f, facade.Elevator, 4);
        pad.OnEndDrag();
        Assert.Equal(0.5f, facade.Rudder);
        Assert.Equal(0.5f, facade.Elevator);
    }

    [Fact]
    public void Drag_pad_without_aircraft_logs_and_disables_itself()
    {
        using var engine = new Engine();
        var pad = Node.Create("Pad").AddComponent<JoystickTwo>();
        // One tick is enough for the pad to notice the missing aircraft and switch itself off.
        engine.Tick(0.02);
        Assert.False(pad.Enabled);
        Assert.Contains("No aircraft.", engine.Log.Errors);
    }

    [Fact]
    public void Smoothed_throttle_is_a_slow_first_order_lag()
    {
        using var scene = new FlightScene();
        var (flight, facade) = PlayerAircraft(scene, root => root.AddComponent<ThrottleReplicator>());
        var replicator = flight.Node.GetComponent<ThrottleReplicator>()!;
        scene.Step(5);
        Assert.Equal(0f, replicator.throttle);
        facade.Throttle = 1f;
        scene.Step(50); // one second of frames
        // A lag closing 0.2 of the gap per second fits these bounds: after 50 steps of 0.02 s it
        // has covered 1 − 0.996^50, about 0.18.
        Assert.InRange(replicator.throttle, 0.17f, 0.19f);
    }

    /// <summary>
    /// The rows fit a drag that falls from 0.04 at idle to 0.01 at full throttle, plus 0.03 with
    /// the gear out. At half throttle with gear that is 0.04 − 0.015 + 0.03 = 0.055.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.055f)]
    [InlineData(0f, 0f, 0.04f)]
    [InlineData(1f, 0f, 0.01f)]
    [InlineData(2f, 0.5f, 0.01f)] // throttle clamps; gear exactly 0.5 is not deployed
    public void Airbrake_drag_follows_throttle_and_gear(float throttle, float gears, float drag)
    {
        using var scene = new FlightScene();
        var (flight, facade) = PlayerAircraft(scene, root => root.AddComponent<Airbrake>());
        facade.Throttle = throttle;
        facade.LandingGears = gears;
        scene.Step(2);
        Assert.Equal(drag, flight.Node.GetComponent<RigidBody>()!.Drag, 5);
    }

    /// <summary>
    /// Each of the first three rows breaks one condition of the last, so a failure points to the
    /// condition that is no longer honoured.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 30f, false)] // throttle below 0.1
    [InlineData(1f, 60f, 30f, false)] // pitch at the limit
    [InlineData(1f, 0f, 0f, false)] // wings level
    [InlineData(1f, 0f, 30f, true)]
    public void Flight_assist_torques_only_with_power_moderate_pitch_and_a_bank(float throttle, float pitch, float roll, bool turns)
    {
        using var scene = new FlightScene();
        var (flight, facade) = PlayerAircraft(scene, root => root.AddComponent<FlightAssist>());
        flight.simulationFirstFrames = 1000; // keep the flight model's own forces out of it
        flight.Node.LocalEulerAngles = new Vector3(pitch, 0f, roll);
        facade.Throttle = throttle;
        scene.Step(3);
        var spin = flight.Node.GetComponent<RigidBody>()!.AngularVelocity.Length();
        if (turns) Assert.True(spin > 1e-3f, $"expected a turn, got {spin}");
        else Assert.True(spin < 1e-6f, $"expected no torque, got {spin}");
    }

    [Fact]
    public void Brake_press_high_above_ground_changes_wheel_brakes_but_not_body_drag()
    {
        using var scene = new FlightScene();
        var ground = Node.Create("Ground");
        // The box is 1 m thick and centred at −0.5, so its top lies at y = 0 and the aircraft's y
        // is its height above ground.
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        ground.Position = new Vector3(0, -0.5f, 0);
        BrakeController? brakes = null;
        var (flight, facade) = PlayerAircraft(scene, root => brakes = root.AddComponent<BrakeController>(),
            position: new Vector3(0, 20, 0));
        var button = Node.Create("Brakes").AddComponent<BrakesButton>();
        button._aircraft = facade;
        button._brakeController = brakes;
        var body = flight.Node.GetComponent<RigidBody>()!;
        // A value that is neither 0 nor 1, so an unwanted write by the brakes would show.
        body.Drag = 0.3f;
        scene.Step(2);
        button.OnButtonPressed();
        scene.Step(3);
        Assert.Equal(1f, facade.Brakes);
        // The press is remembered even where braking is not allowed; only the effect on body drag
        // is held back.
        Assert.True(brakes!.IsBraking);
        Assert.False(brakes.IsAllowedToBrake);
        Assert.Equal(0.3f, body.Drag);

        // The button is still held, so coming within range is enough to raise the drag to 1
        // without a second press.
        flight.Node.Position = new Vector3(0, 5, 0); // within 8 m: allowed from the next step on
        scene.Step(3);
        Assert.True(brakes.IsAllowedToBrake);
        Assert.Equal(1f, body.Drag);
        button.OnButtonReleased();
        scene.Step(1);
        // Release sets the drag to 0 and does not bring back the 0.3 from before the press.
        Assert.Equal(0f, body.Drag);
        Assert.Equal(0f, facade.Brakes);
    }

    [Fact]
    public void Gear_highlight_blinks_in_the_air_first_after_two_and_a_half_seconds()
    {
        using var scene = new FlightScene();
        var (_, facade) = PlayerAircraft(scene);
        var highlight = Node.Create("Highlight");
        // Built outside the scene and added only once the aircraft and highlight are assigned, so
        // the component does not start without them.
        var toggleNode = new Node("GearToggle");
        toggleNode.AddComponent<RectTransform>();
        var toggle = toggleNode.AddComponent<Toggle>();
        var gears = toggleNode.AddComponent<LandingGearsToggle>();
        gears._aircraft = facade;
        gears._highlight = highlight;
        scene.Engine.Scenes.ActiveScene.AddRoot(toggleNode);
        var changes = new List<bool>();
        gears.OnStateChanged += changes.Add;

        // The toggle acts at once: channel, event and highlight are checked before any step.
        toggle.IsOn = true;
        Assert.Equal(1f, facade.LandingGears);
        Assert.Equal([true], changes);
        Assert.True(highlight.ActiveSelf);

        var flips = new List<double>();
        var last = highlight.ActiveSelf;
        var start = scene.Engine.Time.GameTimeDouble;
        // 200 steps cover 4 s, enough for flips at about 2.5, 3 and 3.5 s.
        for (var i = 0; i < 200; i++)
        {
            scene.Step();
            if (highlight.ActiveSelf == last) continue;
            last = highlight.ActiveSelf;
            flips.Add(scene.Engine.Time.GameTimeDouble - start);
        }
        Assert.True(flips.Count >= 3);
        // Flips can only fall on 0.02 s steps, so the times are compared to one decimal.
        Assert.Equal(2.5, flips[0], 1);
        Assert.Equal(0.5, flips[1] - flips[0], 1);

        toggle.IsOn = false;
        scene.Step(2);
        Assert.False(gears._blinking);
        Assert.False(highlight.ActiveSelf);
        Assert.Equal(0f, facade.LandingGears);
    }

    [Fact]
    public void Spawn_stabiliser_holds_rotation_then_restores_drag_and_leaves()
    {
        using var scene = new FlightScene();
        var (flight, _) = PlayerAircraft(scene, root => root.AddComponent<SpawnStabilizer>());
        var body = flight.Node.GetComponent<RigidBody>()!;
        // Set before the first step, so it is the value in place when the stabiliser starts and
        // the one expected back at the end.
        body.AngularDrag = 0.05f;
        scene.Step(2);
        // Unopposed, this would add 500 × 0.02 = 10 rad/s in a single step, yet the spin must stay
        // below 1e-4.
        body.AddTorque(new Vector3(0, 500, 0), ForceMode.Acceleration);
        scene.Step(2);
        Assert.True(body.AngularVelocity.Length() < 1e-4f);
        scene.Step(60); // past one second
        Assert.Null(flight.Node.GetComponent<SpawnStabilizer>());
        Assert.Equal(0.05f, body.AngularDrag);
        Assert.True(float.IsFinite(body.AngularVelocity.X));
        // A tenth of the earlier torque must now turn the body, which shows the hold is really
        // gone.
        body.AddTorque(new Vector3(0, 50, 0), ForceMode.Acceleration);
        scene.Step(2);
        Assert.True(body.AngularVelocity.Length() > 0.1f);
    }

    [Theory]
    [InlineData(20f, 350f)] // 20° × −0.5 = −10° → 350°
    [InlineData(0f, 0f)]
    [InlineData(300f, 30f)] // −150° stored as 210° would sit in the flipped band: flipped by 180°
    public void Front_wheel_correction_feeds_yaw_back_with_the_flip(float yaw, float expected)
    {
        using var engine = new Engine();
        var wheel = Node.Create("NoseWheel");
        // The 5° and 3° are there to be cleared; the correction leaves yaw alone on the wheel.
        wheel.LocalEulerAngles = new Vector3(5f, yaw, 3f);
        wheel.AddComponent<FrontWheelCorrection>();
        // Just one tick, because the result is written back to the yaw it was read from: a second
        // would start from 350° instead of 20°.
        engine.Tick(0.02);
        var e = wheel.LocalEulerAngles;
        Assert.Equal(expected, e.Y, 2);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    /// <summary>
    /// The sign is always written, for zero as a plus, so the text keeps its width when a value
    /// changes sign.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "+000.500")]
    [InlineData(-0.25f, "-000.250")]
    [InlineData(0f, "+000.000")]
    public void Channel_readout_format(float value, string text) => Assert.Equal(text, AircraftDebugInfo.F(value));

    /// <summary>
    /// With y negative the value passes unchanged. With y positive it is mirrored about ±1 on its
    /// own side: 0.5 becomes 2 − 0.5 = 1.5, and −0.5 becomes −1.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f, 0.5f)]
    [InlineData(0.5f, 1f, 1.5f)]
    [InlineData(-0.5f, 1f, -1.5f)]
    public void Accelerometer_unfolds_tilt_past_the_horizontal(float xz, float y, float expected) =>
        Assert.Equal(expected, AccelerometerLabel.CenterAngle(xz, y), 4);
}
