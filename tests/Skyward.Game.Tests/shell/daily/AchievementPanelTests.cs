/*
 * Plays the claim through the real home screen: a plane is unlocked in the saved progress, the
 * menu loads, and mouse clicks open the list and claim the reward. It covers the wiring from the
 * evaluation to the card and the player's gold.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Game.Shell;

namespace Skyward.Game.Tests.Shell;

/// <summary>The achievement list on the home screen: a card per achievement, earned ones claimable once.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AchievementPanelTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_home_screen_opens_the_list_where_a_plane_bought_is_claimed_once_for_1000_gold_with_the_mouse()
    {
        LanguageManager.SetLanguage(Language.Chinese);
        // Must come before the menu loads and the list opens, since this unlock is what makes the
        // owner achievement claimable; no flight time is recorded, so the hour-long one stays
        // greyed out.
        PlayerPrefsHelper.SavePlaneUnlock(1);
        var home = _w.LoadMenu();
        _w.Click(home, "Form/Achievements");
        _w.Frames(3);
        var panel = _w.Panels.FindPanel<AchievementPanel>()!;
        Assert.True(panel.IsShowing);
        Assert.Equal(21, panel.Cards.Count);
        var jet = panel.Cards.Single(c => c._info!._title.English == "Water bomber owner");
        var open = panel.Cards.Single(c => c._info!._title.English == "Hour in the sky");
        Assert.Equal("灭火飞机机主", jet._title!.Content);
        Assert.True(jet._claimButton!.Interactable);
        Assert.Equal("获取", jet.ClaimLabel!.Content);
        Assert.False(open._claimButton!.Interactable);

        var gold = GameManager.Find()!.GetGold()!;
        var before = gold.Amount;
        // The second click lands on the same spot after the claim, so a rise of exactly 1000 shows
        // that it paid nothing.
        _w.Click(jet._claimButton.Node);
        _w.Click(jet._claimButton.Node);
        Assert.Equal(before + 1000, gold.Amount);
        Assert.Equal(AchievementState.Claimed, AchievementState.Get("Water bomber owner"));
        Assert.Equal("已获取", jet.ClaimLabel.Content);
    }
}
