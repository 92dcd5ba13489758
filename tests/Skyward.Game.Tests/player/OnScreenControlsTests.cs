/*
 * Flies the scene's on-screen controls with simulated pointer and key input and checks the
 * aircraft channels they write, and the widgets that follow those channels. The constructor loads
 * the scene and finds the player's aircraft; after that the engine moves on only when Frames ticks
 * it. Widget finds a control by name, On gives a screen point on it, and Press, MoveTo and Release
 * act on that point in this order, since the button stays down until Release. Static game state
 * outlives an engine, so it is reset before the scene loads.
 */
using System.Numerics;
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player;

/// <summary>
/// The on-screen flight controls of "GameScene" flown with the mouse, as a player at the desktop would: the
/// pointer and the left button go into the input state, the widgets turn them into channel values of the
/// trainer placed on the runway when the scene starts.
/// </summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class OnScreenControlsTests : IDisposable
{
    private readonly Engine _engine;
    private readonly Aircraft _player;

    /// <summary>
    /// Order matters: the statics are reset before the tutorial flag is set, the flag is set before
    /// the scene loads, and two frames run before the lookup because the trainer is placed only
    /// once the scene starts. The log check makes a start-up error fail here and not in an
    /// unrelated assertion later.
    /// </summary>
    public OnScreenControlsTests()
    {
        Flight.FlightScene.ResetStatics();
        _engine = new Engine();
        GameManager.TutorialCompleted = true; // a pilot who has read the tutorial: its window would cover the controls
        new ContentLoader(ContentRoot.Find()).AttachTo(_engine);
        Assert.True(_engine.Scenes.LoadScene("GameScene"), _engine.Scenes.LastError);
        Frames(2);
        _player = Node.FindWithTag("Player")!.GetComponentInParent<Aircraft>()!;
        Assert.Empty(_engine.Log.Errors);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Advances by n fixed steps of 0.02 s, so 50 frames are one second. Input set by a test takes
    /// effect in the frames run afterwards.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _engine.Tick(_engine.Time.FixedDeltaTime);
    }

    /// <summary>
    /// Includes inactive nodes, so a test can also ask about a hidden control. Of several nodes
    /// with the same name the first found is used, and an unknown name throws.
    /// </summary>
    private static Node Widget(string name) =>
        Node.Find("View panel")!.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.Node.Name == name).Node;

    /// <summary>A point of a widget's rectangle on the screen: (0, 0) its lower-left corner, (1, 1) its upper right.</summary>
    private static Vector2 On(string widget, float u = 0.5f, float v = 0.5f)
    {
        // Corner 0 is the lower left and corner 2 the upper right, with no clamping between them.
        // Fractions beyond 0 to 1 are allowed: v = 1.2 lies a fifth of the height above the top
        // edge.
        var c = Widget(widget).GetComponent<RectTransform>()!.GetWorldCorners();
        return new Vector2(c[0].X + (c[2].X - c[0].X) * u, c[0].Y + (c[2].Y - c[0].Y) * v);
    }

    /// <summary>
    /// One frame passes with the pointer in place before the button goes down, so the press begins
    /// over the widget. The button is still down on return, and the caller has to end with Release.
    /// </summary>
    private void Press(Vector2 at)
    {
        _engine.Input.SetPointerPosition(at);
        Frames(1);
        _engine.Input.SetMouseButton(0, true);
        Frames(1);
    }

    /// <summary>
    /// Moves in equal parts from the current pointer position, one frame for each, and lands
    /// exactly on the target when i equals steps. Without the cast, integer division would give 0
    /// for the steps before the last.
    /// </summary>
    private void MoveTo(Vector2 to, int steps = 6)
    {
        var from = _engine.Input.PointerPosition;
        for (var i = 1; i <= steps; i++)
        {
            _engine.Input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
    }

    private void Release()
    {
        _engine.Input.SetMouseButton(0, false);
        Frames(1);
    }

    private void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    [Fact]
    public void The_controls_lie_along_the_lower_edge_clear_of_the_middle_of_the_view()
    {
        var screen = new Vector2(_engine.Services.ScreenWidth, _engine.Services.ScreenHeight);
        foreach (var name in new[] { "Stick", "Trim", "Rudder pad", "Throttle", "Brakes", "Gear", "Flaps" })
        {
            var c = Widget(name).GetComponent<RectTransform>()!.GetWorldCorners();
            Assert.True(c[0].X >= 0 && c[2].X <= screen.X && c[0].Y >= 0, $"{name} runs off the screen");
            Assert.True(c[2].Y < screen.Y * 0.5f, $"{name} reaches {c[2].Y:F0} px up, into the middle of the view");
            Assert.True(Widget(name).ActiveInHierarchy, $"{name} is not shown");
        }
        // Being active is not enough: the raycast shows that no other widget lies over the stick
        // and takes its press.
        Assert.Equal("Stick", TopWidget(On("Stick")));
        Assert.Equal("Drag area", TopWidget(screen / 2f)); // the middle turns the camera, as before
    }

    private string? TopWidget(Vector2 point) => _engine.GetModule<CanvasSystem>().Raycast(point)?.Node.Name;

    public static TheoryData<float, float, float, float> StickDeflections => new()
    {
        // drag direction on the disc → ailerons, elevator (0 = stick forward, 1 = pulled back)
        { 1f, 0f, 1f, 0.5f },
        { -1f, 0f, 0f, 0.5f },
        { 0f, 1f, 0.5f, 0f },
        { 0f, -1f, 0.5f, 1f },
    };

    /// <summary>
    /// With dx = 1 the target is u = 0.5 + 0.6 = 1.1, outside the right edge, so the ailerons reach
    /// 1 and the elevator stays at 0.5. With dy = 1 the drag goes up the screen, which is stick
    /// forward, and the elevator drops to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(StickDeflections))]
    public void Dragging_the_stick_steers_ailerons_and_elevator_and_letting_go_centres_them(float dx, float dy, float ailerons, float elevator)
    {
        Assert.NotNull(_player.Node.GetComponent<TiltControls>());
        Press(On("Stick"));
        MoveTo(On("Stick", 0.5f + dx * 0.6f, 0.5f + dy * 0.6f)); // past the rim: a full deflection
        // The stick is held for 0.6 s before the channels are read and gets as long again after
        // the release, so neither movement has to finish within one frame.
        Frames(30);
        Assert.Equal(ailerons, _player.Ailerons, 3);
        Assert.Equal(elevator, _player.Elevator, 3);
        Assert.Equal(0.5f, _player.Rudder);
        Release();
        Frames(30);
        Assert.Equal(0.5f, _player.Ailerons, 3);
        Assert.Equal(0.5f, _player.Elevator, 3);
    }

    [Fact]
    public void Dragging_the_rudder_pad_sideways_moves_the_rudder_and_release_centres_it()
    {
        var start = On("Rudder pad");
        Press(start);
        MoveTo(start + new Vector2(1f, 0f), steps: 1); // the drag begins here, with the first pixel moved
        Assert.Equal(0.5f, _player.Rudder, 2);
        MoveTo(start + new Vector2(200f, 0f));
        Assert.Equal(1f, _player.Rudder);
        // The offset counts from where the drag began, so the overshoot to the right is not
        // carried along: 0.5 - 19.5 / 78 = 0.25.
        MoveTo(start - new Vector2(18.5f, 0f)); // 19.5 px left of where the drag began: a quarter of the pad's 78 px height
        Assert.Equal(0.25f, _player.Rudder, 2);
        Release();
        // The rudder is centred within the single frame that Release runs, with no waiting as for
        // the stick.
        Assert.Equal(0.5f, _player.Rudder);
        Assert.Equal(0.5f, _player.Elevator);
    }

    [Fact]
    public void Dragging_the_throttle_sets_the_throttle_and_the_slider_follows_the_keyboard()
    {
        Assert.Equal(0f, _player.Throttle);
        Press(On("Throttle", 0.5f, 0.05f));
        MoveTo(On("Throttle", 0.5f, 1.2f)); // beyond the top end
        Assert.Equal(1f, _player.Throttle);
        MoveTo(On("Throttle", 0.5f, 0.5f));
        Assert.InRange(_player.Throttle, 0.4f, 0.6f);
        Release();
        var slider = Widget("Throttle").GetComponent<Slider>()!;
        Assert.Equal(_player.Throttle, slider.Value);

        // Now the change comes from the keyboard, and both slider and readout must show it after
        // the same single frame.
        _engine.Input.Tap(Key.Alpha3);
        Frames(1);
        Assert.Equal(0.3f, _player.Throttle);
        Assert.Equal(0.3f, slider.Value);
        Assert.Equal("30%", Widget("Readout").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Holding_the_brakes_button_brakes_and_releasing_it_lets_go()
    {
        var drag = _player.Node.GetComponent<BrakeController>()!;
        Press(On("Brakes"));
        Frames(10);
        Assert.Equal(1f, _player.Brakes);
        Assert.Equal(1f, drag._brakeInput);
        Release();
        Assert.Equal(0f, _player.Brakes);
        Assert.Equal(0f, drag._brakeInput);
    }

    [Fact]
    public void Clicking_the_gear_toggle_raises_and_lowers_the_gear_and_the_toggle_follows_the_key()
    {
        var toggle = Widget("Gear").GetComponent<Toggle>()!;
        var lamp = Widget("Highlight");
        Assert.Equal(1f, _player.LandingGears);
        Assert.True(toggle.IsOn);
        // Two clicks and one key press take the channel from 1 to 0, to 1 and to 0 again. The key
        // press is the case in which the toggle has to change without being clicked.
        Click(On("Gear"));
        Assert.Equal(0f, _player.LandingGears);
        Assert.False(lamp.ActiveSelf);
        Click(On("Gear"));
        Assert.Equal(1f, _player.LandingGears);
        Assert.True(lamp.ActiveSelf);

        _engine.Input.Tap(Key.G);
        Frames(1);
        Assert.Equal(0f, _player.LandingGears);
        Assert.False(toggle.IsOn);
        Assert.False(lamp.ActiveSelf);
    }

    [Fact]
    public void On_the_runway_the_gear_lamp_stays_lit_instead_of_blinking()
    {
        Frames(240); // well past the first blink at 2.5 s
        Assert.True(_player.IsGrounded);
        Assert.True(Widget("Highlight").ActiveSelf);
        Assert.False(Widget("Gear").GetComponent<LandingGearsToggle>()!._blinking);
    }

    [Fact]
    public void Under_a_scripted_pilot_the_stick_no_longer_writes_the_channels()
    {
        ScriptedPilot.TakeControl(_player.Node);
        // Both values lie off centre, so a stick that still wrote would show: the drag would move
        // the ailerons toward 0, and the release would bring the channels to 0.5.
        _player.Ailerons = 0.8f;
        _player.Elevator = 0.3f;
        Press(On("Stick"));
        MoveTo(On("Stick", 0.1f, 0.5f));
        Frames(20);
        Release();
        Assert.Equal(0.8f, _player.Ailerons);
        Assert.Equal(0.3f, _player.Elevator);
    }

    [Fact]
    public void Stick_steering_added_to_a_scripted_aircraft_comes_switched_off()
    {
        // The order is the reverse of the previous test: the scripted pilot takes control first
        // and the widgets are bound afterwards. TiltControls must then be present on the aircraft
        // but disabled.
        var node = Node.Create("Scripted plane");
        node.AddComponent<Aircraft>();
        ScriptedPilot.TakeControl(node);
        var binder = Widget("FlightControls").GetComponent<FlightControlsBinder>()!;
        binder.Bind(node.GetComponent<Aircraft>()!);
        Assert.False(node.GetComponent<TiltControls>()!.Enabled);
    }

    [Fact]
    public void Holding_a_trim_button_trims_and_the_indicator_shows_it()
    {
        var indicator = Widget("Trim").GetComponent<TrimIndicator>()!;
        Press(On("Nose up"));
        Frames(50); // 1 s at 0.2 per second
        Release();
        // Press already ran one frame with the button down, so the hold lasts 51 frames and gives
        // about 0.204. Two decimals allow for that.
        Assert.Equal(0.2f, _player.ElevatorTrim, 2);
        Frames(30);
        Assert.Equal(0.5f + _player.ElevatorTrim, _player.Elevator, 3); // the stick at rest holds the trimmed elevator
        // The expected text is built from the actual trim because that is not exactly 0.2. The
        // marker moves against the sign, down for nose up, and 40% would put it at -0.4 * 62 =
        // -24.8.
        Assert.Equal("+" + TrimIndicator.Percent(_player.ElevatorTrim, 0.5f) + "%", indicator.readout!.Content);
        Assert.Equal(-TrimIndicator.Percent(_player.ElevatorTrim, 0.5f) / 100f * 62f, indicator.marker!.AnchoredPosition.Y, 3);

        Press(On("Nose down"));
        Frames(200); // 4 s: past the nose-down limit, 3.5 s away
        Release();
        Assert.Equal(-0.5f, _player.ElevatorTrim, 4);
        Frames(1);
        Assert.Equal("-100%", indicator.readout.Content);
        Assert.Equal(62f, indicator.marker.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The percentage is taken of the 0.5 limit: -0.255 / 0.5 is -51%, which puts the marker at
    /// +31.62. Zero is written without a sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0%")]
    [InlineData(0.1f, 20, "+20%")]
    [InlineData(-0.255f, -51, "-51%")]
    [InlineData(0.5f, 100, "+100%")]
    public void The_trim_readout_is_the_percentage_of_full_trim_nose_up_positive(float trim, int percent, string text)
    {
        _player.ElevatorTrim = trim;
        Frames(1);
        var indicator = Widget("Trim").GetComponent<TrimIndicator>()!;
        Assert.Equal(percent, TrimIndicator.Percent(trim, 0.5f));
        Assert.Equal(text, indicator.readout!.Content);
        Assert.Equal(-percent / 100f * 62f, indicator.marker!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_flaps_button_steps_down_a_notch_per_click_and_names_the_position()
    {
        var readout = Widget("Position").GetComponent<Text>()!;
        Assert.Equal("Up", readout.Content);
        var seen = new List<(float, string)>();
        // The third click wraps from fully down to up, whereas repeated taps of V stop at 1.
        for (var i = 0; i < 3; i++)
        {
            Click(On("Flaps"));
            Frames(1);
            seen.Add((_player.Flaps, readout.Content));
        }
        Assert.Equal(new[] { (0.5f, "Take-off"), (1f, "Landing"), (0f, "Up") }, seen);
        _player.Flaps = 1f; // the keyboard's change shows too
        Frames(1);
        Assert.Equal("Landing", readout.Content);
    }

    [Theory]
    [InlineData(3, true, false)]  // the jet: gear folds, no flaps
    [InlineData(4, false, false)] // the helicopter on skids
    [InlineData(1, true, true)]
    public void Controls_the_aircraft_lacks_are_hidden(int plane, bool gear, bool flaps)
    {
        // The frame after Destroy lets the old aircraft go before another is spawned. The two
        // frames after Spawn give the panel time to bind to the new one and hide what it lacks.
        Node.Destroy(_player.Node);
        Frames(1);
        Assert.NotNull(Component.FindFirst<FreeFlightSpawner>()!.Spawn(plane));
        Frames(2);
        Assert.Equal(gear, Widget("Gear").ActiveInHierarchy);
        Assert.Equal(flaps, Widget("Flaps").ActiveInHierarchy);
        Assert.Equal(plane != 4, Widget("Brakes").ActiveInHierarchy); // the helicopter's skids have no brakes
        Assert.True(Widget("Trim").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_crash_the_restart_key_or_button_puts_a_fresh_plane_on_the_threshold_at_rest(bool byKey)
    {
        var spawn = Node.Find("SpawnPoint")!.Position;
        var start = _player.Node.Position;
        var panel = Widget("Crash restart").GetComponent<CrashRestart>()!.panel!;
        _player.Throttle = 1f;
        Frames(200); // rolling down the runway
        _player.IsCrashed = true;
        // 60 frames are 1.2 s and 20 more make 1.6 s, one reading on either side of the wait.
        Frames(60);
        Assert.False(panel.ActiveSelf, "the offer waits 1.5 s, so the crash itself is seen");
        Frames(20);
        Assert.True(panel.ActiveInHierarchy);
        if (byKey)
        {
            _engine.Input.Tap(Key.T);
            Frames(2);
        }
        else Click(On("Restart"));
        Frames(1);

        // The tag is looked up again because _player still refers to the crashed aircraft.
        var fresh = Node.FindWithTag("Player")!.GetComponentInParent<Aircraft>()!;
        Assert.NotSame(_player, fresh);
        Assert.True(_player.Node.IsDestroyed);
        Assert.False(fresh.IsCrashed);
        Assert.Equal(0f, fresh.Throttle);
        Assert.Equal(start.X, fresh.Node.Position.X, 2);
        Assert.Equal(start.Z, fresh.Node.Position.Z, 2);
        Assert.True(Vector3.Distance(new Vector3(spawn.X, 0, spawn.Z), new Vector3(fresh.Node.Position.X, 0, fresh.Node.Position.Z)) < 0.01f);
        Assert.False(panel.ActiveSelf);
        Frames(50);
        Assert.True(fresh.FlightModel!.body!.Velocity.Length() < 0.1f, $"moving at {fresh.FlightModel.body.Velocity}");
        // the controls steer the new plane
        Press(On("Nose up"));
        // With the press, 11 frames of trim come to about 0.044, enough to show that the widgets
        // now write to the new aircraft.
        Frames(10);
        Release();
        Assert.True(fresh.ElevatorTrim > 0f);
    }

    [Fact]
    public void The_restart_offer_is_for_free_flight_only()
    {
        // CurrentMission is static and outlives this engine, so the finally block sets it back to
        // 0 even when an assertion fails; otherwise later tests could start inside a mission.
        Skyward.Game.Flow.GameManager.CurrentMission = 3;
        try
        {
            _player.IsCrashed = true;
            // 2 s is past the 1.5 s after which free flight shows the offer. The key is tried as
            // well, since a hidden panel alone would not prove that it is ignored.
            Frames(100);
            Assert.False(Widget("Crash restart").GetComponent<CrashRestart>()!.panel!.ActiveSelf);
            _engine.Input.Tap(Key.T);
            Frames(2);
            Assert.Same(_player, Node.FindWithTag("Player")!.GetComponentInParent<Aircraft>());
        }
        finally
        {
            Skyward.Game.Flow.GameManager.CurrentMission = 0;
        }
    }
}
