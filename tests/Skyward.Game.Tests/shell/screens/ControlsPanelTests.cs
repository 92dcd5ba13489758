/*
 * Runs the controls overlay in the flight scene, where F1 opens it and freezes time, and F1 or
 * Escape closes it. The lines it shows are built from the key table in the current language and
 * follow changes to either while it is open. The remaining tests switch the window's focus flag,
 * which brings up the pause panel in flight but nothing in the menu.
 */
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Game.Shell;
using Skyward.Platform.Input;
using Skyward.Platform.Time;

namespace Skyward.Game.Tests.Shell;

/// <summary>The controls overlay on F1 and the pause when the window loses the focus, in the shipped flight scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ControlsPanelTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void Fly()
    {
        Assert.True(_w.Engine.Scenes.LoadScene("GameScene"), _w.Engine.Scenes.LastError);
        _w.Frames(3);
    }

    /// <summary>
    /// The 30 frames after the tap let a panel finish opening or closing, so the next check sees a
    /// settled state.
    /// </summary>
    private void Press(Key key)
    {
        _w.Engine.Input.Tap(key);
        _w.Frames(30);
    }

    [Fact]
    public void F1_shows_the_controls_over_a_still_flight_and_F1_or_Escape_closes_them()
    {
        Fly();
        Press(Key.F1);
        Assert.True(_w.Panels.IsShown<ControlsPanel>());
        Assert.Equal(0f, Time.TimeScale);
        Press(Key.F1);
        Assert.Null(_w.Panels.FindPanel<ControlsPanel>());
        Assert.Equal(1f, Time.TimeScale);
        Press(Key.F1);
        // One Escape closes the overlay and is used up by that: the pause panel, which the key
        // also controls, must not open from the same press.
        Press(Key.Escape);
        Assert.Null(_w.Panels.FindPanel<ControlsPanel>());
        Assert.False(_w.Panels.IsShown<PausePanel>());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Opened_over_the_pause_the_controls_leave_the_game_paused_when_they_close()
    {
        Fly();
        _w.Panels.ShowPanel<PausePanel>();
        _w.Frames(30);
        Press(Key.F1);
        // Closing restores the stillness found on opening and does not simply set the time scale
        // to 1, since the pause panel beneath still needs it at 0.
        Press(Key.F1);
        Assert.True(_w.Panels.IsShown<PausePanel>());
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData(Language.English, "Landing gear up/down", "K")]
    [InlineData(Language.Chinese, "收放起落架", "K")]
    [InlineData(Language.English, "Wheel brakes (hold)", "B, Space")]
    [InlineData(Language.Chinese, "机轮刹车（按住）", "B, 空格")]
    [InlineData(Language.English, "Trim a step nose up / down", "Shift + ↓ / ↑")]
    [InlineData(Language.English, "Pause, close a window", "Esc")]
    public void The_lines_are_written_from_the_key_table_in_one_language(Language language, string name, string keys)
    {
        // Moves the gear to K first, so the K rows can pass just if the lines are read from the
        // table and not from fixed text.
        KeyBindings.Current.Bind(FlightControl.Gear, 0, Key.K, out _);
        var lines = ControlsPanel.Lines(KeyBindings.Current, language);
        Assert.Contains((name, keys), lines);
        // every control is listed once
        foreach (var control in KeyBindings.Controls) Assert.Single(lines, l => l.Name == ControlNames.Of(control, language));
    }

    [Fact]
    public void The_shown_overlay_follows_a_rebinding_and_the_language()
    {
        LanguageManager.SetLanguage(Language.English);
        Fly();
        Press(Key.F1);
        var panel = _w.Panels.FindPanel<ControlsPanel>()!;
        // Joins the texts in hierarchy order, which puts a control's name right before its keys,
        // as in "Landing gear up/down|G".
        string Shown() => string.Join("|", panel.Node.GetComponentsInChildren<Platform.UI.Text>().Select(t => t.Content));
        Assert.Contains("Landing gear up/down|G", Shown());
        // No frame is run between the change and the check, so the overlay has to rewrite its text
        // at once.
        KeyBindings.Current.Bind(FlightControl.Gear, 0, Key.K, out _);
        Assert.Contains("Landing gear up/down|K", Shown());
        LanguageManager.SetLanguage(Language.Chinese);
        Assert.Contains("收放起落架|K", Shown());
        Assert.DoesNotContain("Landing gear", Shown());
    }

    [Fact]
    public void Losing_the_windows_focus_pauses_the_flight_and_coming_back_leaves_the_pause_to_the_player()
    {
        Fly();
        _w.Engine.Services.WindowFocused = false;
        _w.Frames(30);
        Assert.True(_w.Panels.IsShown<PausePanel>());
        Assert.Equal(0f, Time.TimeScale);
        // Focus coming back must not resume the flight, so the panel is expected to remain until
        // the player closes it.
        _w.Engine.Services.WindowFocused = true;
        _w.Frames(30);
        Assert.True(_w.Panels.IsShown<PausePanel>());
    }

    [Fact]
    public void Losing_the_focus_in_the_menu_opens_nothing()
    {
        _w.LoadMenu();
        _w.Engine.Services.WindowFocused = false;
        _w.Frames(30);
        Assert.Null(_w.Panels.FindPanel<PausePanel>());
        Assert.Null(_w.Panels.FindPanel<ExitPanel>());
    }
}
