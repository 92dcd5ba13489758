/*
 * Tests how HudMediator connects the parts of a flight: gear toggle, brakes button, gear
 * animation, tutorial panel, mission clock, charge counter and the report of a flight's start. The
 * constructor builds the controls and the tutorial by hand, without loading a scene; a test adds
 * the game manager and any mission, and only then calls Hud, because the mediator looks for its
 * partners as it joins the scene. The gear animation is the exception, being looked for a second
 * later, so tests that need it run frames first. Events are then raised by hand and the results
 * read from the widgets, the GameManager statics or the log.
 */
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Game.Missions.Tutorial;
using Skyward.Game.Player;
using Skyward.Game.Player.Instruments;
using Skyward.Game.Player.Visuals;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player.Instruments;

[Collection(GameStaticsCollection.Name)]
public sealed class HudMediatorTests : IDisposable
{
    private readonly GameWorld _world = new(persist: false);
    private readonly LandingGearsToggle _gear;
    private readonly Toggle _toggle;
    private readonly BrakesButton _brakes;
    private readonly GearAnimation _animation;
    private readonly TutorialManager _tutorial;
    private readonly CanvasGroup _tutorialGroup;

    public HudMediatorTests()
    {
        var controls = Node.Create("FlightControls");
        var gearNode = Node.Create("Gear", controls);
        _toggle = gearNode.AddComponent<Toggle>();
        // The toggle starts on, which stands for gear down, so raising the gear is a real change.
        _toggle.IsOn = true;
        _gear = gearNode.AddComponent<LandingGearsToggle>();
        _brakes = Node.Create("Brakes", controls).AddComponent<BrakesButton>();
        // a gear animation with no aircraft to follow: its events are raised by hand here
        _animation = Node.Create("Airplane").AddComponent<GearAnimation>();
        var tutorial = Node.Create("Tutorial");
        _tutorialGroup = tutorial.AddComponent<CanvasGroup>();
        // The panel starts invisible, so an alpha of 1 later on can only mean that it was shown.
        _tutorialGroup.Alpha = 0f;
        _tutorial = tutorial.AddComponent<TutorialManager>();
        _tutorial._canvasGroup = _tutorialGroup;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Joins the display to the active scene only after its component is in place. The immediate
    /// wiring is done when this returns, so callers can check the fields without running a frame.
    /// </summary>
    private HudMediator Hud()
    {
        var hud = new Node("HUD").AddComponent<HudMediator>();
        _world.Engine.Scenes.ActiveScene.AddRoot(hud.Node);
        return hud;
    }

    [Fact]
    public void The_brakes_button_shows_only_while_the_gear_is_down()
    {
        // The manager has to be live before the display joins the scene; without one the mediator
        // wires nothing, as a test below shows.
        GameObjects.LiveGameManager();
        var hud = Hud();
        Assert.Same(_brakes, hud._brakeButton);
        Assert.Same(_toggle, hud._toggle);
        _gear.ToggleLandingGears(false);
        Assert.False(_brakes.Node.ActiveSelf);
        _gear.ToggleLandingGears(true);
        Assert.True(_brakes.Node.ActiveSelf);
        // a key press shows the same on the toggle
        _gear.ShowState(false);
        Assert.False(_brakes.Node.ActiveSelf);
        Assert.False(_toggle.IsOn);
    }

    [Fact]
    public void The_gear_toggle_is_locked_while_the_gear_moves_once_the_animation_is_found_a_second_in()
    {
        GameObjects.LiveGameManager();
        var hud = Hud();
        // Raised before the mediator has found the animation, so it must leave the toggle
        // unlocked.
        _animation.AnimationStarted();
        Assert.True(_toggle.Interactable, "not yet listening");
        // At 0.02 s a step 50 frames make exactly one second; the extra frame takes the search
        // safely past it.
        _world.Frames(51);
        Assert.Same(_animation, hud._gearAnimation);
        _animation.AnimationStarted();
        Assert.False(_toggle.Interactable);
        _animation.AnimationDone();
        Assert.True(_toggle.Interactable);

        // Disabling the mediator must cut both links: the gear goes up without hiding the brakes
        // button, and the animation starts without locking the toggle.
        hud.Enabled = false;
        _gear.ToggleLandingGears(false);
        _animation.AnimationStarted();
        Assert.True(_brakes.Node.ActiveSelf);
        Assert.True(_toggle.Interactable);
    }

    [Fact]
    public void Without_a_game_manager_nothing_is_wired()
    {
        var hud = Hud();
        Assert.Contains("_gameManager", _world.Engine.Log.Errors);
        // Runs past the second after which the animation would be found, so the null below shows
        // that the search never took place and not that it was still to come.
        _world.Frames(60);
        _gear.ToggleLandingGears(false);
        Assert.True(_brakes.Node.ActiveSelf);
        Assert.Null(hud._gearAnimation);
    }

    [Fact]
    public void The_mission_flown_gets_the_display_s_timer_and_charge_counter_where_it_has_none()
    {
        GameObjects.LiveGameManager();
        GameManager.CurrentMission = 2;
        var manager = new Node("Missions") { Tag = MissionManager.Tag };
        var missions = manager.AddComponent<MissionManager>();
        var mission = new Node("Mission02");
        // The mission stays inactive while it is put together, so it does not start until the test
        // activates it, after the display has handed over its widgets.
        mission.SetActive(false);
        mission.SetParent(manager, false);
        mission.AddComponent<Mission>();
        var limit = mission.AddComponent<TimeCondition>();
        var charges = mission.AddComponent<WaterIndicator>();
        var other = new Node("Mission03");
        other.SetActive(false);
        other.SetParent(manager, false);
        var otherCharges = other.AddComponent<WaterIndicator>();
        // The position in the list is the mission number: 2 is the mission flown, 3 is another one
        // that must be left alone, and the empty places stand for 0 and 1.
        missions._missions.AddRange([null, null, mission, other]);
        _world.Engine.Scenes.ActiveScene.AddRoot(manager);

        var hudNode = new Node("HUD");
        var counter = Node.Create("Charges", hudNode);
        counter.SetActive(false);
        var count = Node.Create("Count", counter).AddComponent<Text>();
        var timer = Node.Create("Timer", hudNode);
        timer.SetActive(false);
        var timerLabel = timer.AddComponent<TimerLabel>();
        var hud = hudNode.AddComponent<HudMediator>();
        hud._timerLabel = timerLabel;
        hud._chargeCounter = counter;
        hud._chargeLabel = count;
        // The display joins last, once the missions are in the scene and its own fields are set,
        // because it passes the label and the counter on as it joins.
        _world.Engine.Scenes.ActiveScene.AddRoot(hudNode);

        Assert.Same(timerLabel, limit._label);
        Assert.Same(counter, charges._indicatorGO);
        Assert.Null(otherCharges._indicatorGO); // only the mission flown
        mission.SetActive(true); // the mission starts: its counter shows on the display
        Assert.True(counter.ActiveSelf);
        Assert.Equal("5/5", count.Content);
        // One charge fewer must reach the display at once, with no frame in between.
        charges.SpendCharge();
        Assert.Equal("4/5", count.Content);
    }

    [Fact]
    public void Without_a_tutorial_nothing_else_is_wired()
    {
        GameObjects.LiveGameManager();
        // The constructor has already made a tutorial, so it is destroyed at once, before the
        // display can find it. Its absence also stops the gear wiring, which is what the
        // assertions below check.
        Node.DestroyImmediate(_tutorial.Node);
        var hud = Hud();
        Assert.Contains("_tutorialManager", _world.Engine.Log.Errors);
        _world.Frames(60);
        _gear.ToggleLandingGears(false);
        Assert.True(_brakes.Node.ActiveSelf);
        Assert.Null(hud._gearAnimation);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void The_tutorial_shows_at_the_start_of_a_flight_until_it_has_been_completed(bool completed, float alpha)
    {
        GameObjects.LiveGameManager();
        // Set before the display joins, since the flag decides whether the panel is shown at all.
        GameManager.TutorialCompleted = completed;
        var hud = Hud();
        Assert.Same(_tutorial, hud._tutorialManager);
        _world.Frames(60);
        Assert.Equal(alpha, _tutorialGroup.Alpha);
    }

    [Fact]
    public void Completing_the_tutorial_stores_it_and_takes_the_panel_away()
    {
        GameObjects.LiveGameManager();
        // The listener looks the display up only when the event is raised, so it can be added
        // before the display exists.
        _tutorial.OnTutorialCompleted.AddListener(() => Node.Find("HUD")!.GetComponent<HudMediator>()!.TutorialCompleted());
        Hud();
        _world.Frames(60);
        _tutorial.TutorialCompleted(); // raised alone: the display hides the panel itself
        Assert.True(GameManager.TutorialCompleted);
        // Gives the panel time to fade out fully, as the alpha must reach exactly 0.
        _world.Frames(60);
        Assert.Equal(0f, _tutorialGroup.Alpha);
    }

    [Fact]
    public void A_completed_tutorial_is_reported_and_stored()
    {
        GameObjects.LiveGameManager();
        // With debugging on, reports are written to the log as text, which is where the test can
        // read them.
        AnalyticsManager.SetDebugging(true);
        var hud = Hud();
        hud.TutorialStarted();
        // Starting the tutorial is only reported; the completed flag changes at the end alone.
        Assert.False(GameManager.TutorialCompleted);
        hud.TutorialCompleted();
        Assert.True(GameManager.TutorialCompleted);
        Assert.Contains(_world.Engine.Log.Entries, e => e.Text.Contains("Category : </b>Tutorial<b> Action : </b>Started"));
        Assert.Contains(_world.Engine.Log.Entries, e => e.Text.Contains("Category : </b>Tutorial<b> Action : </b>Ended"));
    }

    [Theory]
    [InlineData(0, "Free Flight", "Started")]
    [InlineData(3, "Mission", "Started")]
    public void The_start_of_a_flight_is_reported(int mission, string category, string action)
    {
        var manager = GameObjects.LiveGameManager();
        GameManager.CurrentMission = mission;
        // The catalogue is indexed by mission number. Entry 0 must be reported as free flight,
        // entry 3 as a mission.
        GameManager.CurrentMissionInfo = manager.Catalogue!._missionInfos[mission];
        AnalyticsManager.SetDebugging(true);
        Hud();
        Assert.Contains(_world.Engine.Log.Entries, e => e.Text.Contains("Category : </b>" + category + "<b> Action : </b>" + action));
    }
}
