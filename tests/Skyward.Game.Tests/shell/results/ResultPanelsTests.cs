/*
 * Plays out the end of a level flight: the tests set the level, the unlocked count and the current
 * mission, show the win or loss panel, click its buttons and check what changed. Showing either
 * panel sets the time scale to 0, and leaving it by a successful button or by hiding sets it back
 * to 1. Progress, stamina and the level number live in the shell, while the mission being flown
 * lives in GameManager's static state, so the two have to agree before a panel is shown.
 */
using Skyward.Game.Flow;
using Skyward.Game.Shell;
using Skyward.Platform.Time;

namespace Skyward.Game.Tests.Shell;

/// <summary>The win and loss panels closing a level flight.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ResultPanelsTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public ResultPanelsTests()
    {
        _w.LoadMenu();
        ShellWorld.AddMissions(0);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Puts shell and GameManager into the state of a flight just won, then shows the panel. The
    /// assignments come first because the panel works from them when it is shown; the 30 frames let
    /// its entrance finish so its buttons take clicks.
    /// </summary>
    private WinPanel Win(int level, int unlocked)
    {
        _w.Shell.Levels = unlocked;
        _w.Shell.tempLevelId = level;
        GameManager.CurrentMission = level;
        GameManager.CurrentMissionInfo = ShellFlights.Mission(level);
        var panel = _w.Panels.ShowPanel<WinPanel>()!;
        _w.Frames(30);
        return panel;
    }

    private void HideWin()
    {
        _w.Panels.HidePanel<WinPanel>();
        _w.Frames(30);
    }

    [Fact]
    public void Winning_level_3_with_3_unlocked_opens_level_4_and_winning_it_again_opens_nothing_more()
    {
        // The count rises just when the level won is the highest one open: 3 of 3 gives 4, but
        // level 3 with 4 open changes nothing.
        Win(3, 3);
        Assert.Equal(4, _w.Shell.Levels);
        HideWin();
        Win(3, _w.Shell.Levels);
        Assert.Equal(4, _w.Shell.Levels);
    }

    [Fact]
    public void The_win_panel_freezes_the_game_names_the_mission_and_shows_the_gold_it_paid()
    {
        var progress = GameManager.Find()!.GetProgress()!;
        // Stars are numbered from 0, so 0 and 2 light the outer two. The one given to mission 3
        // has the middle number and would light the gap if missions were mixed up.
        progress.UnlockStar(2, 0);
        progress.UnlockStar(2, 2);
        progress.UnlockStar(3, 1); // another mission's
        var panel = Win(2, 5);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal([panel.starOn, panel.starOff, panel.starOn], panel.stars.Select(i => i!.Color));
        // the catalogue's own mission 2: its title, and star 0's prize with the no-restart star's
        var info = ShellFlights.Mission(2)!;
        Assert.Equal(info._title.Current, panel.missionTitle!.Content);
        Assert.Equal("+" + (info._objective1Prize + info._objective3Prize), panel.prize!.Content);
        Assert.Contains(("TestADShowNative", "103"), _w.Engine.Services.Host.SentCommands);
        Assert.Contains(("onReqOperate", "3"), _w.Engine.Services.Host.SentCommands);
        HideWin();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Next_flies_the_following_level_for_a_stamina_point()
    {
        var panel = Win(4, 6);
        _w.Click(panel, "Form/Next");
        Assert.Equal(9, _w.Shell.Brawns);
        Assert.Equal(5, _w.Shell.tempLevelId);
        Assert.Equal(5, GameManager.CurrentMission);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_w.RunUntilScene("LoadScene", 0.5));
    }

    [Fact]
    public void With_all_ten_levels_open_next_flies_level_1()
    {
        // Level 7 was won, so the plain successor would be 8; an unlocked count of 10 sends Next
        // to level 1 instead.
        var panel = Win(7, 10);
        _w.Click(panel, "Form/Next");
        Assert.Equal(1, _w.Shell.tempLevelId);
        Assert.Equal(1, GameManager.CurrentMission);
    }

    [Fact]
    public void Next_and_restart_without_stamina_open_the_stamina_panel_and_the_game_stays_frozen()
    {
        _w.Shell.Brawns = 0;
        var panel = Win(4, 6);
        _w.Click(panel, "Form/Next");
        Assert.True(_w.Panels.IsShown<BrawnPanel>());
        Assert.Equal(0f, Time.TimeScale);
        // The refused start must leave level and mission at 4, or the Restart below would aim at a
        // level that was never flown.
        Assert.Equal(4, _w.Shell.tempLevelId);
        Assert.Equal(4, GameManager.CurrentMission);
        _w.Frames(30);
        _w.Click(_w.Panels.FindPanel<BrawnPanel>()!, "Form/Close");
        _w.Frames(30);
        _w.Click(panel, "Form/Restart");
        Assert.True(_w.Panels.IsShown<BrawnPanel>());
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("MenuScene", _w.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_loss_panel_plays_its_sound_freezes_the_game_and_goes_home()
    {
        var panel = _w.Panels.ShowPanel<LostPanel>()!;
        _w.Frames(30);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains(("TestADShowNative", "104"), _w.Engine.Services.Host.SentCommands);
        Assert.Contains(("onReqOperate", "4"), _w.Engine.Services.Host.SentCommands);
        _w.Click(panel, "Form/Home");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_w.RunUntilScene("LoadHomeScene", 0.5));
    }

    [Fact]
    public void Next_past_the_last_mission_of_the_catalogue_goes_back_to_the_menu()
    {
        var catalogue = GameManager.Find()!.Catalogue!;
        // Takes out the mission that follows level 4, so Next has nowhere to go although six
        // levels are open.
        catalogue._missionInfos.RemoveAll(m => m._id == 5);
        var panel = Win(4, 6);
        _w.Click(panel, "Form/Next");
        Assert.Equal(10, _w.Shell.Brawns); // nothing spent
        Assert.True(_w.RunUntilScene("LoadHomeScene", 0.5));
    }

    [Fact]
    public void A_mission_flown_straight_from_the_command_line_counts_as_its_level_and_next_stays_on_its_list()
    {
        ShellWorld.AddMissions(1);
        _w.Shell.Levels = 3;
        _w.Shell.tempLevelId = 1; // nothing was clicked in the menu
        // Mission 13 is level 3 of plane 1, as 1 × 10 + 3. The panel derives the level from it and
        // overrides the stale 1, and Next gives 14, staying with plane 1, and not 4.
        GameManager.CurrentMission = 13;
        GameManager.CurrentMissionInfo = ShellFlights.Mission(13);
        var panel = _w.Panels.ShowPanel<WinPanel>()!;
        _w.Frames(30);
        Assert.Equal(3, _w.Shell.tempLevelId);
        Assert.Equal(4, _w.Shell.Levels);
        _w.Click(panel, "Form/Next");
        Assert.Equal(14, GameManager.CurrentMission);
    }
}
