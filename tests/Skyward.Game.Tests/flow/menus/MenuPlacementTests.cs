/*
 * Plays the scenes in a ShellWorld and checks what the player meets there. The worlds of one test
 * share a temporary directory, so preferences saved in one launch are read by the next; this is
 * how a restart is played. Where a test has several launches, each world is disposed before the
 * next is built. Launch() runs the start scene through to the menu, and Back() presses Escape and
 * waits for the panels.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Game.Shell;
using Skyward.Game.Tests.Shell;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Time;

namespace Skyward.Game.Tests.Flow.Menus;

/// <summary>
/// The menus' pieces where a player meets them in the shipped scenes: first-run volumes and the launch counter
/// in the start scene, the rating prompt on the home screen, the back key, and one piece of music at a time.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MenuPlacementTests : IDisposable
{
    /// <summary>
    /// The test class is constructed anew for each test, so each starts in an empty directory with
    /// no launches counted.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-menus-").FullName;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>One launch: the start scene until the menu has settled.</summary>
    private ShellWorld Launch()
    {
        // The caller owns the returned world and has to dispose it. Each call also raises the
        // stored launch count by one.
        var w = new ShellWorld(_dir);
        Assert.True(w.Engine.Scenes.LoadScene("StartScene"), w.Engine.Scenes.LastError);
        Assert.True(w.RunUntilScene("MenuScene", 5), $"stuck in {w.Engine.Scenes.ActiveScene.Name}");
        w.Frames(40);
        return w;
    }

    [Fact]
    public void The_first_frame_of_the_start_scene_stores_half_volumes_the_first_start_and_one_launch()
    {
        using var w = new ShellWorld(_dir);
        Assert.True(w.Engine.Scenes.LoadScene("StartScene"), w.Engine.Scenes.LastError);
        w.Frames(1);
        var prefs = w.Engine.Preferences;
        // The default of -1 cannot be mistaken for a stored value, so a key that was never written
        // fails here.
        Assert.Equal(0.5f, prefs.GetFloat("Sound", -1f));
        Assert.Equal(0.5f, prefs.GetFloat("Music", -1f));
        Assert.Equal(1, prefs.GetInt("FirstStart", -1));
        Assert.Equal(1, prefs.GetInt("executionCount", -1));
    }

    [Fact]
    public void The_volumes_chosen_later_are_kept_by_the_next_start()
    {
        using (var first = new ShellWorld(_dir))
        {
            Assert.True(first.Engine.Scenes.LoadScene("StartScene"));
            first.Frames(1);
            // 0.2 differs from the first-run 0.5, so a second start that applied the defaults
            // again would be noticed. Save() stores it for the next world on this directory.
            first.Engine.Preferences.SetFloat("Music", 0.2f);
            first.Engine.Preferences.Save();
        }
        using var w = new ShellWorld(_dir);
        Assert.True(w.Engine.Scenes.LoadScene("StartScene"));
        w.Frames(1);
        Assert.Equal(0.2f, w.Engine.Preferences.GetFloat("Music", -1f));
        Assert.Equal(2, w.Engine.Preferences.GetInt("executionCount", -1));
    }

    [Fact]
    public void Eight_launches_count_eight_and_the_home_screen_prompts_for_a_rating_on_the_even_ones()
    {
        var prompted = new List<int>();
        for (var launch = 1; launch <= 8; launch++)
        {
            using var w = Launch();
            if (w.Panels.IsShown<RatePanel>()) prompted.Add(launch);
            Assert.Equal(launch, w.Engine.Preferences.GetInt("executionCount", -1));
            // The flag is set on odd launches too, when no prompt appeared: it marks that this run
            // has had its check, not that a panel was shown.
            Assert.True(PopupActivator._poupShown);
            // back to the hangar after a flight in the same run: the run's prompt was had
            if (w.Panels.FindPanel<RatePanel>() != null) w.Panels.HidePanel<RatePanel>();
            w.Frames(40);
            Assert.True(w.Engine.Scenes.LoadScene("MenuScene"));
            w.Frames(40);
            // On even launches the count is still even at this point, so the count alone would
            // bring the prompt back; the flag has to hold it off.
            Assert.False(w.Panels.IsShown<RatePanel>(), $"launch {launch}: prompted twice in one run");
        }
        Assert.Equal([2, 4, 6, 8], prompted);
    }

    [Fact]
    public void Rate_opens_the_store_page_and_the_prompt_does_not_come_back()
    {
        // This launch only brings the count to 1, so that the second one is even and prompts.
        using (var first = Launch()) { }
        using (var second = Launch())
        {
            var prompt = second.Panels.FindPanel<RatePanel>()!;
            Assert.True(prompt.IsShowing);
            second.Click(prompt, "Form/Rate");
            // After these frames the closed panel is gone altogether, so FindPanel returns null
            // and not a hidden panel.
            second.Frames(40);
            Assert.Equal("market://details?id=com.skyward.flight", second.Engine.Services.OpenedAddresses.Single());
            Assert.Null(second.Panels.FindPanel<RatePanel>());
        }
        // Brings the count to 3. The fourth launch is then even and would prompt, so only the
        // remembered rating can keep it away.
        using (var third = Launch()) { }
        using var fourth = Launch();
        Assert.Null(fourth.Panels.FindPanel<RatePanel>());
    }

    [Fact]
    public void Three_victories_bring_the_prompt_back_to_the_hangar_within_the_run()
    {
        using var w = Launch();
        // The launch count is 1, so the prompt further down can come only from the victories.
        Assert.False(w.Panels.IsShown<RatePanel>());
        GameManager.Victories = 3;
        Assert.True(w.Engine.Scenes.LoadScene("MenuScene"));
        w.Frames(40);
        // The victories bring the prompt even though this run has already had its check at launch.
        // They are used up by it and start again from 0.
        Assert.True(w.Panels.IsShown<RatePanel>());
        Assert.Equal(0, GameManager.Victories);
    }

    private static void Back(ShellWorld w)
    {
        w.Engine.Input.Tap(Key.Escape);
        // A closing panel needs some frames before FindPanel returns null, which the callers
        // assert right after this.
        w.Frames(40);
    }

    [Fact]
    public void Escape_closes_the_top_dialog_and_on_the_bare_home_screen_asks_whether_to_leave()
    {
        using var w = new ShellWorld(_dir);
        w.LoadMenu();
        w.Panels.ShowPanel<SettingPanel>();
        w.Frames(30);
        // Opened last, so it lies on top and must be the first to close; the settings panel under
        // it stays for the second Escape.
        w.Panels.ShowPanel<LogoutPanel>();
        w.Frames(30);
        Back(w);
        Assert.Null(w.Panels.FindPanel<LogoutPanel>());
        Assert.True(w.Panels.IsShown<SettingPanel>());
        Back(w);
        Assert.Null(w.Panels.FindPanel<SettingPanel>());
        Assert.True(w.Panels.IsShown<MainPanel>());
        // With no dialog left, Escape opens the question over the home screen, which stays shown
        // beneath it. The next Escape closes the question instead of leaving.
        Back(w);
        Assert.True(w.Panels.IsShown<ExitPanel>());
        Assert.True(w.Panels.IsShown<MainPanel>());
        Back(w); // no, stay
        Assert.Null(w.Panels.FindPanel<ExitPanel>());
        Assert.True(w.Panels.IsShown<MainPanel>());
    }

    [Fact]
    public void In_flight_escape_pauses_and_a_settings_panel_opened_from_the_pause_closes_back_to_it()
    {
        using var w = new ShellWorld(_dir);
        Assert.True(w.Engine.Scenes.LoadScene("GameScene"), w.Engine.Scenes.LastError);
        w.Frames(3);
        Back(w);
        var pause = w.Panels.FindPanel<PausePanel>()!;
        Assert.True(pause.IsShowing);
        Assert.Equal(0f, Time.TimeScale);
        w.Click(pause, "Form/Settings");
        // Time.TimeScale is 0 here, so opening and closing panels must not depend on scaled time,
        // or they would never finish during a pause.
        w.Frames(30);
        Assert.True(w.Panels.IsShown<SettingPanel>());
        Back(w);
        Assert.Null(w.Panels.FindPanel<SettingPanel>());
        Assert.True(w.Panels.IsShown<PausePanel>());
        // Closing the settings must leave the flight paused; the scale returns to 1 when the pause
        // panel itself closes.
        Assert.Equal(0f, Time.TimeScale);
        Back(w);
        Assert.Null(w.Panels.FindPanel<PausePanel>());
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>The looping music sources that are playing now, by clip name.</summary>
    private static List<string> MusicPlaying() =>
        Component.FindAll<AudioSource>(includeInactive: true)
            .Where(s => s.IsPlaying && s.Loop && s.Clip is { } c && c.Name.Contains("BGM", StringComparison.Ordinal))
            .Select(s => s.Clip!.Name).ToList();

    [Fact]
    public void The_menu_music_and_the_flight_music_each_play_alone()
    {
        using var w = Launch();
        // The whole list is compared, so a second looping track fails the test, even one on an
        // inactive node.
        Assert.Equal(["BGM"], MusicPlaying());
        Assert.True(w.Engine.Scenes.LoadScene("GameScene"), w.Engine.Scenes.LastError);
        w.Frames(5);
        // This name also contains "BGM", so the one filter finds both tracks, and menu music left
        // playing would appear beside it.
        Assert.Equal(["FlightBGM"], MusicPlaying());
        Assert.True(w.Engine.Scenes.LoadScene("MenuScene"));
        w.Frames(5);
        Assert.Equal(["BGM"], MusicPlaying());
    }
}
