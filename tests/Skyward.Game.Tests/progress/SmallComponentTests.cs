/*
 * Checks small components one at a time: the plane selector, the claim timer, the video popup and
 * the restored-data notice, and also the log of mission events. A component test adds the
 * component to a node, with the stored or static values it reads set by the test, and runs frames
 * where the work comes later. It then looks at which nodes are active and what was written back.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Tests.Progress;

[Collection(GameStaticsCollection.Name)]
public sealed class SmallComponentTests
{
    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, 0)] // a stored skin the fleet does not have falls back to plane 0
    [InlineData(-1, 0)]
    public void The_plane_selector_shows_the_stored_skin_or_plane_0(int stored, int shown)
    {
        using var world = new GameWorld(persist: false);
        PlayerPrefs.SetInt("CurrentCloudmereSkinNum", stored);
        var root = new Node("Planes");
        var selector = root.AddComponent<PlaneSelector>();
        // The planes start inactive, so one found active later was switched on by the selector.
        // The array is filled before root joins the scene, so it is there when the first frame
        // runs.
        selector._planes = Enumerable.Range(0, 3).Select(i =>
        {
            var n = new Node($"Plane {i}");
            n.SetActive(false);
            n.SetParent(root, false);
            return n;
        }).ToArray();
        world.Engine.Scenes.ActiveScene.AddRoot(root);
        world.Frames(1);
        Assert.Equal(shown, selector.ShownIndex);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), selector._planes.Select(p => p!.ActiveSelf));
    }

    [Fact]
    public void The_claim_counter_resets_only_when_the_utc_hour_rises()
    {
        using var world = new GameWorld(persist: false);
        world.Engine.Services.SetClock(new DateTimeOffset(2026, 3, 4, 10, 30, 0, TimeSpan.Zero)); // not the last hour of a day
        // The hour is 10, so 9 is stored below and 11 is expected at the end. From 23 the next
        // hour would be 0, which is no rise.
        var hour = world.Engine.Services.UtcNow.Hour;
        PlayerPrefs.SetInt("CHECK_TIME_HOUR_KEY", hour - 1); // last looked an hour ago
        var timer = Node.Create("Timer").AddComponent<RewardedVideoTimer>();
        var second = Node.Create("Timer of a later scene");
        second.AddComponent<RewardedVideoTimer>();
        RewardedVideoButton.CLAIMED = 2;
        // 50 frames make a second, so this stops at 59 s, just short of the first look. The 2 s
        // further down carry it past 60.
        world.Frames(50 * 59); // it looks once a minute
        Assert.Equal(2, RewardedVideoButton.CLAIMED);
        Assert.True(second.IsDestroyed); // one timer is kept
        world.Frames(50 * 2);
        Assert.Equal(0, RewardedVideoButton.CLAIMED);
        Assert.Equal(hour, PlayerPrefs.GetInt("CHECK_TIME_HOUR_KEY"));
        // Set to 2 again so that a reset would show. The stored hour and the clock's hour are now
        // both 10, so the next look must leave it alone.
        RewardedVideoButton.CLAIMED = 2;
        world.Frames(50 * 61); // a minute later, within the same hour
        Assert.Equal(2, RewardedVideoButton.CLAIMED);
        world.Engine.Services.AdvanceClock(TimeSpan.FromHours(1));
        // Called directly, which saves running another minute of frames: the stored 10 is now
        // below 11.
        timer.CheckTime();
        Assert.Equal(0, RewardedVideoButton.CLAIMED);
        Assert.Equal(hour + 1, PlayerPrefs.GetInt("CHECK_TIME_HOUR_KEY"));
    }

    [Fact]
    public void The_video_popup_shows_once_per_run()
    {
        using var world = new GameWorld(persist: false);
        var popups = new List<Node>();
        for (var i = 0; i < 2; i++)
        {
            var panel = Node.Create($"Popup {i}");
            panel.SetActive(false);
            // The panel is assigned after the component is added, so the component must not need
            // it before the first frame. Both offers share that frame, and the one created first
            // wins.
            Node.Create($"Offer {i}").AddComponent<VideoPopup>()._videoPopup = panel;
            popups.Add(panel);
        }
        world.Frames(1);
        Assert.Equal([true, false], popups.Select(p => p.ActiveSelf));
    }

    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 0)]
    public void The_restored_data_notice_shows_once(int stored, bool shown, int after)
    {
        using var world = new GameWorld(persist: false);
        PlayerPrefs.SetInt("restoredData", stored);
        var notice = Node.Create("Notice");
        notice.AddComponent<RestoredDataNotice>();
        // No frame has run, so the notice decides while it is being added, and the stored value
        // has to be there before that. A 1 is used up and becomes 0, which hides the notice next
        // time.
        Assert.Equal(shown, notice.ActiveSelf);
        Assert.Equal(after, PlayerPrefs.GetInt("restoredData"));
    }

    [Theory]
    [InlineData(MissionAction.Ended, MissionResult.Succes, true, "<b> Action : </b>Ended - Succes<b>")]
    [InlineData(MissionAction.Started, MissionResult.Failed, true, "<b> Action : </b>Started<b>")]
    [InlineData(MissionAction.Ended, MissionResult.Succes, false, null)]
    public void Mission_events_are_logged_only_while_debugging(MissionAction action, MissionResult result, bool debugging, string? expected)
    {
        using var world = new GameWorld(persist: false);
        AnalyticsManager.SetDebugging(debugging);
        AnalyticEvents.Mission("Mission 3", action, result);
        // A Started event leaves out the result even though Failed is passed. With debugging off,
        // the log must stay empty.
        if (expected == null) Assert.Empty(world.Engine.Log.Entries);
        else Assert.True(world.Engine.Log.Contains("<b> Category : </b>Mission" + expected), string.Join("\n", world.Engine.Log.Entries));
    }
}
