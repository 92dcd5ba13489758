/*
 * Checks three reward buttons: the mission bonus, the free gold with its daily limit, and the
 * restart offered for a video. A test starts a GameWorld with a live GameManager, adds a button to
 * a node and calls its handler directly. Mission state and the claim count are static, so the
 * shared collection keeps these tests from running beside others that use them.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Tests.Progress;

[Collection(GameStaticsCollection.Name)]
public sealed class RewardTests
{
    private sealed class MoneyCounter : Component, IMoneyEffect
    {
        /// <summary>
        /// Starts at -1, so a counter that was never told of a payout can't pass for one that was
        /// told 0.
        /// </summary>
        public int Total = -1;
        public void AddMoneyEffect(int amount) => Total = amount;
    }

    [Fact]
    public void The_mission_bonus_is_a_fifth_of_the_earned_stars_gold()
    {
        using var world = new GameWorld();
        var gm = GameObjects.LiveGameManager(prizes: [100, 50, 200]);
        world.Frames(1);
        GameManager.CurrentMission = 4;
        GameManager.CurrentMissionInfo = gm.Catalogue!.At(4);
        // Stars 0 and 2 are earned, so the prizes 100 and 200 count and 50 does not: 300, of which
        // a fifth is 60. The effect is told 360, while the gold amount ends at 60.
        gm.GetProgress()!.UnlockStar(4, 0);
        gm.GetProgress()!.UnlockStar(4, 2);
        var counter = Node.Create("Info screen").AddComponent<MoneyCounter>();
        var button = Node.Create("Bonus").AddComponent<VideoAdRewardButton>();
        button.GetGold();
        Assert.Equal((300, 60), (button.LastPrize, button.LastBonus));
        Assert.Equal(360, counter.Total);
        Assert.Equal(60, gm.GetGold()!.Amount);
        Assert.False(button.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(23 * 3600.0, false)]
    [InlineData(24 * 3600.0 + 1, true)]
    public void The_free_gold_button_hides_for_a_day_after_its_second_claim(double secondsLater, bool shownAgain)
    {
        using var world = new GameWorld();
        var gm = GameObjects.LiveGameManager();
        world.Frames(1);
        var button = Node.Create("Free gold").AddComponent<RewardedVideoButton>();
        button._reward = 250;
        Assert.True(button.Node.ActiveSelf);
        button.OnVideoCompleted();
        Assert.True(button.Node.ActiveSelf);
        button.OnVideoCompleted();
        Assert.False(button.Node.ActiveSelf);
        Assert.Equal(500, gm.GetGold()!.Amount);

        world.Engine.Services.ClockOffset = TimeSpan.FromSeconds(secondsLater);
        button.ReEnableClaimed();
        Assert.Equal(shownAgain, button.Node.ActiveSelf);
        // The count is back at 0 after 23 hours too, where the button stays hidden, so CLAIMED
        // alone does not tell whether it may show.
        Assert.Equal(0, RewardedVideoButton.CLAIMED);
    }

    [Fact]
    public void The_restart_video_clears_the_restart_mark_and_plays()
    {
        using var world = new GameWorld(persist: false);
        world.Engine.Scenes.AddSource(new Platform.Scenes.CodeSceneSource().Add("LoadScene", _ => { }));
        var gm = GameObjects.LiveGameManager();
        gm.RestartMission();
        Assert.True(GameManager.DidRestart);
        world.Frames(3);
        var button = Node.Create("Restart").AddComponent<RestartVideoAdButton>();
        button.OnVideoCompleted(true);
        Assert.False(GameManager.DidRestart);
    }
}
