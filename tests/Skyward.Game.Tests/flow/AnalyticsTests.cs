/*
 * Checks the text that each analytics event writes to the engine log. The theory feeds pairs of a
 * call and its expected line through one test, which puts an AnalyticsDebugger in the scene, runs
 * the call and compares the whole log. The second test covers the silent cases. The class belongs
 * to the game-statics collection, so xUnit does not run it in parallel with the other tests there,
 * and each test gets its own GameWorld.
 */
using Skyward.Game.Flow;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests.Flow;

/// <summary>Every analytics event reduces to its category and action, logged as one line while debugging.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsTests : IDisposable
{
    private readonly GameWorld _world = new(persist: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The label heading is written even when the label is empty, so events without one still end
    /// in "EventLabel : " and the bold tag.
    /// </summary>
    private static string Line(string category, string action, string label = "") =>
        "<b><color=olive> - ANALYTICS - </color></b><b> Category : </b>" + category + "<b> Action : </b>" + action +
        "<b> EventLabel : </b>" + label;

    public static TheoryData<string, Action, string> Events => new()
    {
        { "free flight started", () => AnalyticEvents.FreeFlight(MissionAction.Started), Line("Free Flight", "Started") },
        { "free flight ended", () => AnalyticEvents.FreeFlight(MissionAction.Ended), Line("Free Flight", "Ended") },
        { "tutorial ended", () => AnalyticEvents.Tutorial(MissionAction.Ended), Line("Tutorial", "Ended") },
        { "mission lost", () => AnalyticEvents.Mission("Mission 7", MissionAction.Ended, MissionResult.Failed), Line("Mission", "Ended - Failed") },
        { "achievement claimed", () => AnalyticEvents.AchievementClaimed("First flight"), Line("Achievement", "Claimed") },
        { "achievement finished", () => AnalyticEvents.AchievementFinished("First flight"), Line("Achievement", "Finished") },
        { "plane bought", () => AnalyticEvents.BoughtPlane("Jet"), Line("Plane", "Bought") },
        { "rating", AnalyticEvents.ClickedOnRateGame, Line("Rate Game", "Clicked") },
        { "social page", AnalyticEvents.ClickedOnFacebook, Line("Facebook", "Clicked") },
        { "more games", AnalyticEvents.ClickedOnMoreGames, Line("More Games", "Clicked") },
        { "video reward", AnalyticEvents.ClickedOnVideoReward, Line("RewardedVideo", "Clicked") },
        { "with a label", () => AnalyticsManager.SendEventToAnalytics("Mission", "Started", "level 3"), Line("Mission", "Started", "level 3") },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void With_a_debugger_in_the_scene_each_event_logs_exactly_its_line(string kind, Action send, string expected)
    {
        Node.Create("Debugger").AddComponent<AnalyticsDebugger>();
        send();
        // Comparing the complete list means that a second or unrelated log line fails the test as
        // well as a wrong one.
        var lines = _world.Engine.Log.Entries.Select(e => e.Text).ToList();
        Assert.True(lines.SequenceEqual([expected]), $"{kind}: {string.Join(" | ", lines)}");
    }

    [Fact]
    public void Without_debugging_or_with_a_value_nothing_is_logged()
    {
        AnalyticEvents.BoughtPlane("Jet");
        AnalyticsManager.SetDebugging(true);
        // Debugging is on by now, so the value 1500 is what keeps this event out of the log.
        AnalyticsManager.SendEventToAnalytics("Plane", "Bought", "Jet", 1500);
        Assert.Empty(_world.Engine.Log.Entries);
    }
}
