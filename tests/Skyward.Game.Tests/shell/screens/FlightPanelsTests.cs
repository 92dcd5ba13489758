/*
 * Drives the in-flight and pause panels through a ShellWorld, a new one for each test because
 * xUnit builds the class anew per test and disposes it afterwards. Most tests start in Fly, which
 * loads GameScene and returns its GamePanel; they then click nodes by path, step frames, and read
 * the panels, the aircraft, the time scale and the commands sent to the host. The speed, height
 * and Measure tests need no loaded scene. Language, mission and time scale are static, so the
 * class belongs to a shared collection, whose test classes xUnit does not run in parallel with one
 * another.
 */
using System.Numerics;
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Game.Shell;
using Skyward.Platform.Core;
using Skyward.Platform.Time;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell;

/// <summary>The in-flight panel and the pause panel over the shipped flight scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FlightPanelsTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Shows no panel itself: the scene must have brought up the GamePanel within three frames. A
    /// failed load reports the loader's own error text, and a missing panel throws instead of
    /// passing null on to the test.
    /// </summary>
    private GamePanel Fly()
    {
        Assert.True(_w.Engine.Scenes.LoadScene("GameScene"), _w.Engine.Scenes.LastError);
        _w.Frames(3);
        return _w.Panels.FindPanel<GamePanel>() ?? throw new InvalidOperationException("no in-flight panel");
    }

    /// <summary>
    /// SpeedText takes knots, so the test converts first. 10 m/s is about 19.4 knots and is padded
    /// to 019, while 600 m/s is about 1166 and keeps four digits: three is the least width, not a
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(10f, Language.Chinese, "019海里")]
    [InlineData(10f, Language.English, "019 kn")]
    [InlineData(0f, Language.English, "000 kn")]
    [InlineData(600f, Language.Chinese, "1166海里")]
    public void Speed_reads_in_knots_with_three_digits(float metresPerSecond, Language language, string shown)
    {
        LanguageManager.SetLanguage(language);
        Assert.Equal(shown, GamePanel.SpeedText(metresPerSecond * GamePanel.Knots));
    }

    /// <summary>
    /// The sign follows the rounded number, not the raw one: -0.4 rounds to zero and reads +0 m,
    /// while -3.4 gives -3 m and 1234.6 rounds up to +1235 m.
    /// </summary>
    [Theory]
    [InlineData(-3.4f, "-3 m")]
    [InlineData(250f, "+250 m")]
    [InlineData(0f, "+0 m")]
    [InlineData(-0.4f, "+0 m")]
    [InlineData(1234.6f, "+1235 m")]
    public void Height_reads_with_its_sign(float metres, string shown) => Assert.Equal(shown, GamePanel.HeightText(metres));

    [Fact]
    public void The_first_step_measures_from_the_aircraft_and_later_steps_give_its_speed()
    {
        LanguageManager.SetLanguage(Language.Chinese);
        var panel = _w.Panels.GetPanel<GamePanel>()!;
        // The first call has no earlier position to compare with. Measuring from the origin
        // instead would turn 2000 m in 0.02 s into about 100,000 m/s, so the speed must stay 0.
        panel.Measure(new Vector3(2000f, 120f, 0f), 0.02f);
        Assert.Equal(0f, panel.speed);
        var speed = new Text();
        var height = new Text();
        panel.speedText = speed;
        panel.heightText = height;
        panel.Measure(new Vector3(2000.2f, 120f, 0f), 0.02f); // 0.2 m in 0.02 s: 10 m/s
        // Compared to one decimal because 2000.2 has no exact float: values near 2000 lie about
        // 0.0001 m apart, which the division by 0.02 s enlarges fifty times.
        Assert.Equal(10f * GamePanel.Knots, panel.speed, 1);
        Assert.Equal("019海里", speed.Content);
        Assert.Equal("+120 m", height.Content);
    }

    [Fact]
    public void The_panel_shares_the_flight_controls_brakes_gear_and_throttle()
    {
        var panel = Fly();
        var controls = FindFirst<FlightControlsBinder>();
        // Compares references, not values: a slider of the panel's own, even at the same setting,
        // would fail here.
        Assert.Same(controls.throttle, panel.speedSlider);
        Assert.Same(controls.gearToggle!._toggle, panel.gearsBtn);
        Assert.Same(controls.brakesButton!.Node, panel.brakesBtn!.Node);
        // one stick, one throttle, one set of read-outs: the panel brings none of its own
        Assert.Empty(panel.Node.GetComponentsInChildren<Joystick>(includeInactive: true));
        Assert.Empty(panel.Node.GetComponentsInChildren<Slider>(includeInactive: true));
        Assert.All(panel.Node.GetComponentsInChildren<Text>(includeInactive: true), t => Assert.Equal("", t.Content));
    }

    [Fact]
    public void Pressing_and_releasing_the_brakes_sets_and_clears_them_and_a_lone_release_clears_them_too()
    {
        var panel = Fly();
        var aircraft = Node.FindWithTag("Player")!.GetComponentInParent<Aircraft>()!;
        var brakes = panel.brakesBtn!.Node;
        // The pointer gets a frame over the button before the press, and press and release get a
        // frame each, so that the input step sees them as separate changes.
        _w.Engine.Input.SetPointerPosition(ShellWorld.Centre(brakes));
        _w.Frames(1);
        _w.Engine.Input.SetMouseButton(0, true);
        _w.Frames(1);
        Assert.Equal(1f, aircraft.Brakes);
        _w.Engine.Input.SetMouseButton(0, false);
        _w.Frames(1);
        Assert.Equal(0f, aircraft.Brakes);
        Assert.Contains(("ADShowNative", "108"), _w.Engine.Services.Host.SentCommands);
        // Sets the brakes directly, so BrakesOff runs with no press before it and must still bring
        // them to 0.
        aircraft.Brakes = 1f;
        panel.BrakesOff();
        Assert.Equal(0f, aircraft.Brakes);
    }

    [Fact]
    public void The_gear_and_view_buttons_switch_gear_and_view()
    {
        var panel = Fly();
        var aircraft = Node.FindWithTag("Player")!.GetComponentInParent<Aircraft>()!;
        Assert.Equal(1f, aircraft.LandingGears);
        _w.Click(panel.gearsBtn!.Node);
        Assert.Equal(0f, aircraft.LandingGears);
        var cycle = FindFirst<CameraCycle>();
        _w.Click(panel, "Form/View");
        // Two clicks are needed to see the wrap: the first leaves the index at 2, the second takes
        // it back to 0 and not on to 3.
        Assert.Equal(2, cycle.current); // the cockpit
        _w.Click(panel, "Form/View");
        Assert.Equal(0, cycle.current);
    }

    [Fact]
    public void Pause_freezes_the_game_and_resume_lets_it_run()
    {
        var panel = Fly();
        _w.Click(panel, "Form/Pause");
        // Checked before the 30 frames run, so the freeze may not wait for the pause panel to
        // finish opening.
        Assert.Equal(0f, Time.TimeScale);
        var pause = _w.Panels.FindPanel<PausePanel>()!;
        _w.Frames(30);
        Assert.Contains(("TestADInterstitial", ""), _w.Engine.Services.Host.SentCommands);
        _w.Click(pause, "Form/Resume");
        Assert.Equal(1f, Time.TimeScale);
        _w.Frames(30);
        Assert.Null(_w.Panels.FindPanel<PausePanel>());
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_panel()
    {
        Fly();
        _w.Engine.Input.Tap(Platform.Input.Key.Escape);
        _w.Frames(2);
        Assert.True(_w.Panels.IsShown<PausePanel>());
        _w.Engine.Input.Tap(Platform.Input.Key.Escape);
        _w.Frames(2);
        Assert.False(_w.Panels.IsShown<PausePanel>());
        // Closing by key must restore the time scale just as the Resume button does, or the flight
        // would stay frozen with no panel over it.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_without_stamina_opens_the_stamina_panel_over_the_still_paused_game()
    {
        var panel = Fly();
        // A mission makes Restart cost a stamina point; the free-flight test below sets none and
        // pays nothing.
        GameManager.CurrentMission = 1;
        _w.Shell.Brawns = 0;
        _w.Click(panel, "Form/Pause");
        var pause = _w.Panels.FindPanel<PausePanel>()!;
        _w.Frames(30);
        _w.Click(pause, "Form/Restart");
        _w.Frames(2);
        // A refused restart must leave the game as it was: if the time scale were released before
        // the stamina check, the aircraft would fly on behind the stamina panel.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(_w.Panels.IsShown<BrawnPanel>());
        Assert.Equal("GameScene", _w.Engine.Scenes.ActiveScene.Name);
        // The stamina panel has to close within the next steps while the time scale is still 0, so
        // its closing cannot depend on scaled time.
        _w.Frames(30);
        _w.Click(_w.Panels.FindPanel<BrawnPanel>()!, "Form/Close");
        _w.Frames(30);
        Assert.Null(_w.Panels.FindPanel<BrawnPanel>());
        Assert.True(pause.IsShowing);
        _w.Shell.Brawns = 2;
        _w.Click(pause, "Form/Restart");
        // The same button now goes through: two points become one, and the time scale is back at 1
        // before the scene changes.
        Assert.Equal(1, _w.Shell.Brawns);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_w.RunUntilScene("LoadScene", 0.5));
        Assert.True(_w.RunUntilScene("GameScene", 1.5));
        // The mission must outlast the trip through LoadScene, or the restart would come back as
        // free flight.
        Assert.Equal(1, GameManager.CurrentMission);
    }

    [Fact]
    public void Restarting_free_flight_costs_nothing_and_home_goes_back_to_the_menu()
    {
        var panel = Fly();
        // With no points left, a restart that charged anything would be refused, so reaching
        // LoadScene shows that none was asked for.
        _w.Shell.Brawns = 0;
        _w.Click(panel, "Form/Pause");
        var pause = _w.Panels.FindPanel<PausePanel>()!;
        _w.Frames(30);
        _w.Click(pause, "Form/Restart");
        Assert.True(_w.RunUntilScene("LoadScene", 0.5));
        Assert.Equal(0, _w.Shell.Brawns);
        Assert.True(_w.RunUntilScene("GameScene", 1.5));
        _w.Frames(2);
        // The panel is looked up again because the reload replaced the scene that the first one
        // was found in.
        _w.Click(_w.Panels.FindPanel<GamePanel>()!, "Form/Pause");
        _w.Frames(30);
        _w.Click(_w.Panels.FindPanel<PausePanel>()!, "Form/Home");
        // The time scale is static, so Home has to release it before leaving or the menu would
        // start frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_w.RunUntilScene("LoadHomeScene", 0.5));
        Assert.True(_w.RunUntilScene("MenuScene", 1.5));
    }

    private static T FindFirst<T>() where T : class => Component.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");
}
