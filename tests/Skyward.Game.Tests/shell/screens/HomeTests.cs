/*
 * Plays through the menu scene as a user would: LoadMenu brings up the home panel, clicks on node
 * paths open the other panels, and frames are stepped until these have finished opening. Results
 * are read from the labels and buttons shown, from the shell's counts of stamina, coins and
 * levels, from the stored preferences and from the commands sent to the host. Video rewards and
 * channel settings arrive as answers that the test itself feeds in. Plane, mission and language
 * are static state, so the class shares a collection with the other tests that touch them.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Game.Shell;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell;

/// <summary>The home panel over the hangar and the level list, in the shipped menu scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HomeTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The path is relative to the panel's node. A node without a Text throws, which fails the test
    /// at the lookup instead of comparing a null.
    /// </summary>
    private static string TextOf(BasePanel panel, string path) => ShellWorld.Part(panel, path).GetComponent<Text>()!.Content;

    /// <summary>
    /// Levels count from 1 and the button array from 0, so level 1 reads levelButtons[0]. Open
    /// means that the button can be pressed; the lock mark is a separate node and is checked on its
    /// own.
    /// </summary>
    private static bool Open(LevelPanel list, int level) => list.levelButtons[level - 1]!.GetComponent<Button>()!.Interactable;

    [Fact]
    public void A_first_launch_shows_full_stamina_and_one_open_level_and_remembers_the_first_run()
    {
        var home = _w.LoadMenu();
        Assert.Equal("10/10", TextOf(home, "Form/Stamina/Amount"));
        Assert.False(ShellWorld.Part(home, "Form/Stamina/Timer").ActiveSelf); // no timer at the maximum
        Assert.Equal("0", TextOf(home, "Form/Coins/Amount"));
        // Read from the preferences and not from the panel: the first run and the single open
        // level must be stored, not just displayed.
        Assert.Equal(1, _w.Engine.Preferences.GetInt("FirstCloudmereValue"));
        Assert.Equal(1, _w.Engine.Preferences.GetInt("CloudmereLevels"));
        // Gives the first plane its missions before the list is opened. The argument picks the
        // plane's block, 0 here and 1 for the water bomber.
        ShellWorld.AddMissions(0);
        _w.Click(home, "Form/Missions");
        var list = _w.Panels.FindPanel<LevelPanel>()!;
        _w.Frames(30);
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], Enumerable.Range(1, 10).Select(l => Open(list, l)));
        Assert.False(list.levelButtons[0]!.GetChild(1).ActiveSelf); // the lock mark of level 1 is off
        Assert.True(list.levelButtons[1]!.GetChild(1).ActiveSelf);
        Assert.Empty(_w.Engine.Log.Errors);
    }

    [Fact]
    public void The_level_list_shows_the_open_levels_titles_and_earned_stars_its_plane_and_the_unlock_button_until_the_last()
    {
        var home = _w.LoadMenu();
        ShellWorld.AddMissions(0);
        // Levels holds how many levels are open, so 3 opens levels 1 to 3 and leaves level 4 as
        // the first with a lock.
        _w.Shell.Levels = 3;
        var progress = GameManager.Find()!.GetProgress()!;
        // UnlockStar counts stars from 0 while the nodes are named from 1: indexes 0 and 2 of
        // mission 1 light Star 1 and Star 3, read below as *.*, and index 1 of mission 2 gives .*.
        // in the same way.
        progress.UnlockStar(1, 0);
        progress.UnlockStar(1, 2);
        progress.UnlockStar(2, 1);
        _w.Click(home, "Form/Missions");
        var list = _w.Panels.FindPanel<LevelPanel>()!;
        _w.Frames(30);
        // a star still to earn is covered by its dark mark
        string Stars(int level) => string.Concat(Enumerable.Range(1, 3).Select(s =>
            list.levelButtons[level - 1]!.FindChild($"Stars/Star {s}/Off")!.ActiveSelf ? "." : "*"));
        Assert.Equal(["*.*", ".*.", "...", "..."], Enumerable.Range(1, 4).Select(Stars));
        Assert.Equal([false, false, false, true], Enumerable.Range(1, 4).Select(l => list.levelButtons[l - 1]!.GetChild(1).ActiveSelf));
        Assert.Equal(ShellFlights.Mission(2)!._title.English, list.levelButtons[1]!.FindChild("Title")!.GetComponent<Text>()!.Content);
        Assert.Equal("Trainer missions", TextOf(list, "Form/Title"));
        Assert.True(ShellWorld.Part(list, "Form/Unlock").ActiveSelf);

        _w.Shell.Levels = 10;
        // The count was written straight to the shell, so the list is told to redraw. With 10 of
        // 10 levels open there is nothing left to unlock and the button goes.
        list.RefreshButtons();
        Assert.False(ShellWorld.Part(list, "Form/Unlock").ActiveSelf);
        LanguageManager.SetLanguage(Language.Chinese);
        // No refresh is called between the language change and this check, so the list has to
        // follow the language by itself, mission titles included.
        Assert.Equal("教练机任务", TextOf(list, "Form/Title"));
        Assert.Equal(ShellFlights.Mission(2)!._title.Chinese, list.levelButtons[1]!.FindChild("Title")!.GetComponent<Text>()!.Content);
        LanguageManager.SetLanguage(Language.English);
        GameManager.CurrentPlane = 7; // a plane with no name in the list: its number
        list.RefreshButtons();
        // Plane indexes start at 0 and the title counts from 1, so index 7 reads as 8.
        Assert.Equal("8 missions", TextOf(list, "Form/Title"));
    }

    [Theory]
    [InlineData("Form/Settings", "SettingPanel")]
    [InlineData("Form/Missions", "LevelPanel")]
    [InlineData("Form/Coins/More", "GetCoinsPanel")]
    [InlineData("Form/Stamina/More", "BrawnPanel")]
    [InlineData("Form/Shop", "SkinShopPanel")]
    [InlineData("Form/Pack", "PackPanel")]
    [InlineData("Form/Sign", "SignPanel")]
    [InlineData("Form/Wheel", "TurnPanel")]
    [InlineData("Form/Boxes", "GirdPanel")]
    public void Each_home_button_opens_its_panel(string button, string panel)
    {
        var home = _w.LoadMenu();
        // Checks that the entry is visible before it is clicked, so a hidden button is reported as
        // such and not as a panel that failed to open.
        Assert.True(ShellWorld.Part(home, button).ActiveSelf);
        _w.Click(home, button);
        _w.Frames(30);
        // Panels are matched by node name, which is also the key in panelDic; renaming a panel
        // breaks both lookups and the data rows above.
        Assert.Equal(panel, _w.Panels.TopShowingPanel()?.Node.Name);
        Assert.True(_w.Panels.panelDic[panel].IsShowing);
    }

    [Fact]
    public void A_level_opens_its_mission_window_whose_play_spends_one_point_and_the_flight_scene_is_active_within_a_second_and_a_half()
    {
        var home = _w.LoadMenu();
        ShellWorld.AddMissions(0);
        _w.Click(home, "Form/Missions");
        var list = _w.Panels.FindPanel<LevelPanel>()!;
        _w.Frames(30);
        _w.Click(list.levelButtons[0]!);
        _w.Frames(30);
        var window = _w.Panels.FindPanel<MissionInfoPanel>()!;
        Assert.True(window.IsShowing);
        Assert.Equal(10, _w.Shell.Brawns); // looking costs nothing
        _w.Click(window, "Form/Play");
        // The point is taken at the click on Play, before the scene change, so the count is
        // already down from 10 to 9 here.
        Assert.Equal(9, _w.Shell.Brawns);
        Assert.Equal(1, GameManager.CurrentMission);
        Assert.Equal(1, _w.Shell.tempLevelId);
        Assert.True(_w.RunUntilScene("GameScene", 1.5), $"still in {_w.Engine.Scenes.ActiveScene.Name}");
        _w.Frames(2);
        Assert.True(_w.Panels.IsShown<GamePanel>());
        // The menu's panels must be gone after the scene change, or they would lie over the flight
        // and take its clicks.
        Assert.Null(_w.Panels.FindPanel<MainPanel>());
        Assert.Null(_w.Panels.FindPanel<LevelPanel>());
        Assert.Null(_w.Panels.FindPanel<MissionInfoPanel>());
    }

    [Fact]
    public void With_no_stamina_play_opens_the_stamina_panel_and_changes_nothing_but_the_mission_shown()
    {
        var home = _w.LoadMenu();
        ShellWorld.AddMissions(0);
        _w.Shell.Levels = 2;
        _w.Shell.Brawns = 0;
        _w.Click(home, "Form/Missions");
        var list = _w.Panels.FindPanel<LevelPanel>()!;
        _w.Frames(30);
        // Level 2 is used on purpose: its mission number differs from the 1 that tempLevelId
        // holds, so the checks below can tell the two apart.
        _w.Click(list.levelButtons[1]!);
        _w.Frames(30);
        var window = _w.Panels.FindPanel<MissionInfoPanel>()!;
        Assert.Equal(2, GameManager.CurrentMission); // the window made it current as it showed
        _w.Click(window, "Form/Play");
        _w.Frames(30);
        Assert.True(_w.Panels.IsShown<BrawnPanel>());
        Assert.Equal(0, _w.Shell.Brawns);
        Assert.Equal(2, GameManager.CurrentMission);
        // Still 1 although mission 2 is current: showing the window sets the mission, while
        // tempLevelId changes only when Play goes through.
        Assert.Equal(1, _w.Shell.tempLevelId);
        Assert.Equal("MenuScene", _w.Engine.Scenes.ActiveScene.Name);
        Assert.True(list.IsShowing);
        Assert.True(window.IsShowing);
    }

    [Fact]
    public void Stamina_comes_back_a_point_per_five_minutes_with_the_home_panel_open()
    {
        var home = _w.LoadMenu();
        _w.Shell.Brawns = 0;
        // Starts the count at the present time, so the clock steps below add up from zero.
        _w.Shell.SetGrantTime(_w.Engine.Services.Now);
        _w.Frames(1);
        Assert.Equal("0/10", TextOf(home, "Form/Stamina/Amount"));
        Assert.True(ShellWorld.Part(home, "Form/Stamina/Timer").ActiveSelf);
        _w.Engine.Services.AdvanceClock(TimeSpan.FromSeconds(4 * 60 + 30));
        _w.Frames(1);
        // The timer shows time elapsed, not time left: after 270 seconds it reads 4:30, where a
        // countdown from five minutes would read 0:30.
        Assert.Equal("4:30", TextOf(home, "Form/Stamina/Timer"));
        // 270 + 31 = 301 seconds, one past the five-minute mark, which is enough for the first
        // point.
        _w.Engine.Services.AdvanceClock(TimeSpan.FromSeconds(31)); // 5:01
        _w.Frames(1);
        Assert.Equal("1/10", TextOf(home, "Form/Stamina/Amount"));
        // 601 seconds in all hold two whole spans of 300, hence two points and no third.
        _w.Engine.Services.AdvanceClock(TimeSpan.FromSeconds(300)); // 10:01
        _w.Frames(1);
        Assert.Equal("2/10", TextOf(home, "Form/Stamina/Amount"));
        Assert.Equal(2, _w.Shell.Brawns);
    }

    [Fact]
    public void A_clock_moved_back_two_hours_never_shows_a_minus()
    {
        var home = _w.LoadMenu();
        _w.Shell.Brawns = 5;
        _w.Frames(1);
        // The grant time now lies two hours in the future, so a plain subtraction would give a
        // negative elapsed time.
        _w.Engine.Services.AdvanceClock(TimeSpan.FromHours(-2));
        for (var i = 0; i < 150; i++) // three seconds, the first of which restarts the timer
        {
            _w.Frames(1);
            Assert.DoesNotContain("-", TextOf(home, "Form/Stamina/Timer"));
        }
        // Seconds are written without a leading zero. 150 frames of 0.02 s make three seconds, and
        // the restart used up part of the first, so the timer stands at 2.
        Assert.Equal("0:2", TextOf(home, "Form/Stamina/Timer"));
        // The jump back may neither take points away nor grant any.
        Assert.Equal(5, _w.Shell.Brawns);
    }

    [Fact]
    public void The_stamina_video_adds_ten_past_the_maximum_and_the_label_reads_20_of_10_with_no_timer()
    {
        var home = _w.LoadMenu();
        _w.Click(home, "Form/Stamina/More");
        var offer = _w.Panels.FindPanel<BrawnPanel>()!;
        _w.Frames(30);
        _w.Click(offer, "Form/Watch");
        Assert.Contains(("TestADShowVideo", "Brawns"), _w.Engine.Services.Host.SentCommands);
        // Plays the host's part: the word sent with the video request comes back when the video
        // has been watched and selects the reward.
        ClientIdeSystem.Receiver().callMsg("Brawns");
        _w.Frames(40);
        // The maximum does not cap a reward: 10 + 10 gives 20, while the label keeps 10 as its
        // second number and the timer stays hidden.
        Assert.Equal(20, _w.Shell.Brawns);
        Assert.Equal("20/10", TextOf(home, "Form/Stamina/Amount"));
        Assert.False(ShellWorld.Part(home, "Form/Stamina/Timer").ActiveSelf);
        Assert.Null(_w.Panels.FindPanel<BrawnPanel>());
        Assert.Contains(("ADShowAlert", "Congratulations on successfully get 10 brawns!"), _w.Engine.Services.Host.SentCommands);
    }

    [Fact]
    public void A_video_that_was_not_watched_pays_nothing_and_says_so_in_the_current_language()
    {
        LanguageManager.SetLanguage(Language.Chinese);
        var home = _w.LoadMenu();
        _w.Click(home, "Form/Coins/More");
        var offer = _w.Panels.FindPanel<GetCoinsPanel>()!;
        _w.Frames(30);
        _w.Click(offer, "Form/Watch");
        // The host's answer for a video that was broken off. The coins must stay at 0 and the
        // alert must be in the language set at the start, here Chinese.
        ClientIdeSystem.Receiver().callFail("closed");
        _w.Frames(2);
        Assert.Equal(0, _w.Shell.Coins);
        // After a failure the offer stays open, whereas the stamina offer that was paid out in the
        // test above is gone.
        Assert.True(offer.IsShowing);
        Assert.Contains(("ADShowAlert", "领取金币失败!"), _w.Engine.Services.Host.SentCommands);
    }

    [Fact]
    public void The_level_list_shows_the_block_of_the_plane_in_use()
    {
        _w.LoadMenu();
        ShellWorld.AddMissions(1);
        // The plane is granted and put to use before the list is shown, because the title and the
        // block of missions come from the plane in use.
        PlaneOwnership.Grant(1);
        Assert.True(PlaneOwnership.Use(1, 5));
        _w.Shell.Levels = 3;
        var list = _w.Panels.ShowPanel<LevelPanel>()!;
        _w.Frames(30);
        Assert.Equal("Water bomber missions", list.title!.Content);
        // the second level of the block is mission 12: its catalogue title, whether the catalogue has it or the world made it
        var second = GameManager.Find()!.Catalogue!._missionInfos.First(m => m != null && m._id == 12)!;
        Assert.Equal(second._title.Current, list.levelButtons[1]!.FindChild("Title")!.GetComponent<Text>()!.Content);
        Assert.Equal([true, true, true, false], Enumerable.Range(1, 4).Select(l => Open(list, l)));
        _w.Click(list.levelButtons[2]!);
        // Each plane has a block of ten missions: plane index 1 and level 3 give 10 + 3 = 13.
        Assert.Equal(13, GameManager.CurrentMission);
        _w.Frames(30);
        _w.Click(_w.Panels.FindPanel<MissionInfoPanel>()!, "Form/Play");
        Assert.Equal(13, GameManager.CurrentMission);
        // The mission number runs across the blocks, while tempLevelId is the place inside the
        // block: mission 13 is level 3.
        Assert.Equal(3, _w.Shell.tempLevelId);
        Assert.Equal(9, _w.Shell.Brawns);
    }

    [Fact]
    public void An_unlocked_count_beyond_the_list_opens_every_level_and_no_more()
    {
        _w.LoadMenu();
        ShellWorld.AddMissions(0);
        _w.Shell.Levels = 37;
        var list = _w.Panels.ShowPanel<LevelPanel>()!;
        _w.Frames(30);
        // A stored count larger than the list is cut to its ten buttons; without that limit, 37
        // would reach past the end of the array.
        Assert.Equal(10, list.OpenCount);
        Assert.All(Enumerable.Range(1, 10), l => Assert.True(Open(list, l)));
        Assert.False(list.unlockBtn!.Node.ActiveSelf);
    }

    [Fact]
    public void The_unlock_video_opens_the_next_level_on_the_list_at_once()
    {
        _w.LoadMenu();
        ShellWorld.AddMissions(0);
        var list = _w.Panels.ShowPanel<LevelPanel>()!;
        _w.Frames(30);
        _w.Click(list, "Form/Unlock");
        var unlock = _w.Panels.FindPanel<UnlockPanel>()!;
        _w.Frames(30);
        _w.Click(unlock, "Form/Unlock");
        // The answer that pays for the unlock. A first launch has one open level, so the count
        // goes from 1 to 2.
        ClientIdeSystem.Receiver().callMsg("unLock");
        _w.Frames(2);
        Assert.Equal(2, _w.Shell.Levels);
        // The list was neither reopened nor refreshed by the test, so it must redraw itself when
        // the count changes.
        Assert.True(Open(list, 2));
        Assert.Contains(("ADShowAlert", "Congratulations on successfully unlocking the next level!"), _w.Engine.Services.Host.SentCommands);
    }

    [Fact]
    public void Free_flight_costs_no_stamina_and_a_plane_still_for_sale_cannot_fly()
    {
        var home = _w.LoadMenu();
        var freeFlight = ShellWorld.Part(home, "Form/Free flight").GetComponent<Button>()!;
        Node.Find("/Hangar")!.GetComponent<Hangar>()!.NextPlane(); // the water bomber, not owned
        // The button follows the plane on the stand, and one frame is allowed for it to catch up
        // after the hangar changes planes.
        _w.Frames(1);
        Assert.False(freeFlight.Interactable);
        Node.Find("/Hangar")!.GetComponent<Hangar>()!.PreviousPlane();
        _w.Frames(1);
        Assert.True(freeFlight.Interactable);
        _w.Click(freeFlight.Node);
        Assert.True(_w.RunUntilScene("GameScene", 1.5));
        Assert.Equal(10, _w.Shell.Brawns);
        // Mission 0 stands for free flight, which is why the stamina is still at 10.
        Assert.Equal(0, GameManager.CurrentMission);
    }

    [Fact]
    public void The_channel_decides_the_privacy_and_more_games_entries_and_insets_forms_across_the_screen()
    {
        var home = _w.LoadMenu();
        var level = _w.Panels.ShowPanel<LevelPanel>()!;
        // Taken before the channel answers, to show afterwards that the inset has left the centred
        // window alone.
        var windowSize = level.formTransForm!.Size;
        // The privacy entry stays hidden until the channel asks for it.
        Assert.False(home.privacyBtn!.Node.ActiveSelf);
        ShellWorld.AnswerChannel("""{"ysclBtn": true, "moreGames": false, "safeSize": 40}""");
        Assert.True(home.privacyBtn.Node.ActiveSelf);
        Assert.False(home.moveBtn!.Node.ActiveSelf);
        // the entries shown stack down the side with no gap: shop, pack, sign-in, wheel, boxes, privacy
        Assert.Equal(home.shopBtn!.GetComponent<RectTransform>()!.AnchoredPosition.Y - 5 * home.sideSpacing,
            home.privacyBtn.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        // A safe size of 40 moves the left edge in by +40 and the right edge by -40, since the
        // right offset is measured from the right side.
        Assert.Equal((40f, -40f), (home.formTransForm!.OffsetMin.X, home.formTransForm.OffsetMax.X));
        Assert.Equal(windowSize, level.formTransForm.Size); // a window in the middle keeps its size
        // The level list lies over the home panel and has to close before the privacy button can
        // be clicked.
        _w.Panels.HidePanel<LevelPanel>();
        _w.Frames(30);
        _w.Click(home.privacyBtn.Node);
        Assert.Contains(("YinSiZhengCe", ""), _w.Engine.Services.Host.SentCommands);
    }
}
