/*
 * Loads the real "GameScene" and checks what the display shows against the state of the simulated
 * flight: height and speed, gear lock, radar blips, objective panel and mission clock. A test
 * calls Start first to choose the mission and load the scene, then moves time on with Seconds or
 * single frames, and reads widgets that it looks up by node name. The lookups are static, so they
 * depend on the names used in the scene and on the world this instance holds. xUnit makes a new
 * instance for each test, so every flight starts from its own world, which Dispose ends.
 */
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Game.Missions;
using Skyward.Game.Player.Instruments;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player.Instruments;

/// <summary>The head-up display of "GameScene" over a real flight: free flight, and mission 1 (checkpoints against the clock).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FlightHudTests : IDisposable
{
    private readonly GameWorld _world = new(persist: false);
    private Engine Engine => _world.Engine;

    public void Dispose() => _world.Dispose();

    private void Start(int mission)
    {
        // Static state outlives a single world, so it is cleared before the scene loads.
        Flight.FlightScene.ResetStatics();
        new ContentLoader(ContentRoot.Find()).AttachTo(Engine);
        // The mission is chosen before the load: 0 gives free flight, 1 the checkpoint mission.
        Engine.GetModule<LaunchRequest>().Mission = mission;
        Assert.True(Engine.Scenes.LoadScene("GameScene"), Engine.Scenes.LastError);
        _world.Frames(2);
    }

    /// <summary>
    /// Turns seconds into whole fixed steps. Rounding matters because a float quotient can land
    /// just under the whole number, and the cast alone would then drop a step: at 0.02 s a step,
    /// 2.9 s must give 145 frames.
    /// </summary>
    private void Seconds(float s) => _world.Frames((int)MathF.Round(s / Engine.Time.FixedDeltaTime));

    /// <summary>
    /// Hidden texts are searched too, since the timer is inactive in free flight and would
    /// otherwise not be found. A name that does not exist makes First throw.
    /// </summary>
    private static Text HudText(string name) =>
        Node.Find("HUD")!.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Node.Name == name);

    private static Radar Radar() => Node.Find("HUD")!.GetComponentInChildren<Radar>()!;

    [Fact]
    public void Standing_on_the_runway_the_instruments_read_the_aircraft_height_and_no_speed()
    {
        Start(0);
        Seconds(3);
        var player = Node.FindWithTag("Player")!;
        // the runway lies at 8.1 m; the trainer's centre stands a metre above it
        Assert.InRange(player.Position.Y, 9f, 9.4f);
        // Any height in the range just checked rounds to 9, so this text holds wherever the wheels
        // settle.
        Assert.Equal("+9 m", HudText("Altitude").Content);
        Assert.Equal("000 kn", HudText("Speed").Content);
        Assert.Equal("Fly freely around the island.", HudText("Text").Content);
        var line = HudText("Text").RectTransform.Size.Y;
        Assert.Equal(line + ObjectiveLabel.PanelPadding, Node.Find("HUD")!.FindChild("Objective")!.GetComponent<RectTransform>()!.Size.Y, 1);
        Assert.False(HudText("Timer").Node.ActiveInHierarchy);
        Assert.False(Node.Find("HUD")!.FindChild("Charges")!.ActiveSelf);
        Assert.Empty(Radar().blips);
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void The_gear_toggle_is_locked_for_the_gear_time_less_3_s_after_each_change()
    {
        Start(0);
        Seconds(1.5f); // the display looks for the gear animation a second in
        var toggle = Node.Find("FlightControls")!.FindChild("Gear")!.GetComponent<Toggle>()!;
        var brakes = Node.Find("FlightControls")!.FindChild("Brakes")!;
        var gear = Node.FindWithTag("Player")!.GetComponent<Game.Player.Visuals.GearAnimation>()!;
        Assert.Equal(6f, gear.deployTime);
        Assert.True(toggle.Interactable);

        // The key is held for one frame and released in the next, so two frames of the lock have
        // gone by before the waiting starts.
        Engine.Input.SetKey(Key.G, true); // the keyboard raises the gear
        _world.Frames(1);
        Engine.Input.SetKey(Key.G, false);
        _world.Frames(1);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Interactable);
        Assert.False(brakes.ActiveSelf, "no brakes button with the gear up");
        // The lock lasts 6 − 3 = 3 s. With the two frames already spent, 2.9 s stops just short of
        // its end, and the further 0.2 s goes just past it.
        Seconds(2.9f);
        Assert.False(toggle.Interactable);
        Seconds(0.2f);
        Assert.True(toggle.Interactable);
    }

    [Fact]
    public void After_a_restart_the_shadow_and_the_gear_lock_follow_the_new_plane()
    {
        Start(0);
        Seconds(1.5f);
        var wreck = Node.FindWithTag("Player")!;
        // Crashing the old plane and moving it 300 m away makes the two planes easy to tell apart:
        // a shadow still following the wreck would miss the 3 m limit below by far.
        wreck.GetComponent<Game.Flight.GAircraft>()!.isCrashed = true;
        wreck.Position += new System.Numerics.Vector3(300f, 0f, 0f); // the wreck lies off the runway
        Seconds(0.1f);
        (Platform.Core.Component.FindFirst<CrashRestart>(includeInactive: true) ?? throw new InvalidOperationException("no restart")).Restart();
        Seconds(0.5f);
        var plane = Node.FindWithTag("Player")!;
        Assert.NotSame(wreck, plane);
        Assert.True(wreck.IsDestroyed);
        // the shadow lies under the new plane on the runway
        var shadow = Node.Find("Player shadow")!.FindChild("Shadow")!;
        // Only X and Z are compared, because the shadow lies on the ground while the plane's
        // centre stands above it.
        Assert.True(System.Numerics.Vector2.Distance(new(plane.Position.X, plane.Position.Z), new(shadow.Position.X, shadow.Position.Z)) < 3f,
            $"shadow at {shadow.Position}, plane at {plane.Position}");
        // the new plane's gear locks the toggle while it moves
        var toggle = Node.Find("FlightControls")!.FindChild("Gear")!.GetComponent<Toggle>()!;
        Assert.True(toggle.Interactable);
        Engine.Input.SetKey(Key.G, true);
        _world.Frames(1);
        Engine.Input.SetKey(Key.G, false);
        _world.Frames(1);
        Assert.False(toggle.Interactable);
        Seconds(3.1f);
        Assert.True(toggle.Interactable);
    }

    [Fact]
    public void A_waypoint_mission_shows_its_checkpoints_one_at_a_time_and_its_clock_from_the_gate()
    {
        Start(1);
        var mission = Node.Find("Mission01")!.GetComponent<Mission>()!;
        var waypoints = mission.Node.GetComponent<ConditionWaypoints>()!;
        var id = waypoints._conditionID;
        var radar = Radar();
        Assert.Equal([$"Waypoint_{id}_0"], radar.blips.Select(b => b.MarkID));
        // the longer objective gets a panel of its height
        var text = HudText("Text").RectTransform.Size.Y;
        Assert.True(text > 30f, $"the objective wraps onto more than one line: {text}");
        Assert.Equal(text + ObjectiveLabel.PanelPadding, Node.Find("HUD")!.FindChild("Objective")!.GetComponent<RectTransform>()!.Size.Y, 1);

        for (var reached = 0; reached < 2; reached++)
        {
            // Raising the event by hand stands in for flying through the checkpoint. After
            // checkpoint 0 only the blip ending in _1 may remain, after checkpoint 1 only _2.
            waypoints.Waypoints[reached].RaiseEvent();
            Seconds(1.1f); // the reached checkpoint's blip fades out as the next one fades in
            Assert.Equal([$"Waypoint_{id}_{reached + 1}"], radar.blips.Select(b => b.MarkID));
        }
        Assert.Equal(waypoints.Waypoints[2].Node.Position, radar.blips[0].WorldPosition);

        // a one-minute limit whose gate is passed 10 s into the flight
        var timer = mission.Node.GetComponent<TimeCondition>()!;
        timer._timeLimitInSeconds = 60;
        // Runs on until the game clock reads 10 s, whatever the steps above have used. The clock
        // must count from the gate: 10 s later it shows 00:50, where counting from the start of
        // the flight would give 00:40.
        Seconds(10f - Engine.Time.GameTime);
        timer.StartTimer();
        Seconds(10f);
        var label = HudText("Timer");
        Assert.True(label.Node.ActiveInHierarchy);
        Assert.Equal("00:50", label.Content);
        Assert.NotEqual(TimerLabel.Warning, label.Color);
        Seconds(40f);
        Assert.Equal("00:10", label.Content);
        Seconds(1f);
        Assert.Equal("00:09", label.Content);
        Assert.Equal(TimerLabel.Warning, label.Color);
        Assert.Empty(Engine.Log.Errors);
    }
}
