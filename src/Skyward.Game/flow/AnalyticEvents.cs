/*
 * Turns game happenings into a category and an action text and hands the pair to
 * AnalyticsManager's two-argument SendEventToAnalytics, which adds an empty label. No state is
 * kept here, so the calls need no set order. Some action texts are the names of enum members, so
 * renaming a member of MissionAction or MissionResult changes the text that is logged.
 */
namespace Skyward.Game.Flow;

public enum MissionAction
{
    Started = 0,
    Ended = 1,
}

public enum MissionResult
{
    Failed = 0,
    Succes = 1,
}

/// <summary>The game's fixed vocabulary of analytics events, each reduced to a category and an action text.</summary>
public static class AnalyticEvents
{
    public const string MISSION_KEY = "Mission";
    public const string FREEFLIGHT_KEY = "Free Flight";
    public const string ACHIEVEMENT_KEY = "Achievement";
    public const string RATEGAME_KEY = "Rate Game";
    public const string MOREGAMES_KEY = "More Games";
    public const string FACEBOOK_KEY = "Facebook";
    public const string PLANE_KEY = "Plane";
    public const string TUTORIAL_KEY = "Tutorial";
    public const string REWARDEDVIDEO_KEY = "RewardedVideo";
    public const string CLICKED_ACTION = "Clicked";
    public const string BOUGHT_ACTION = "Bought";
    public const string FINISHED_ACTION = "Finished";
    public const string CLAIMED_ACTION = "Claimed";

    /// <summary>
    /// The result counts only when the action is not Started: a start sends just "Started" whatever
    /// missionResult holds, while Ended with Failed sends "Ended - Failed". Callers must still pass
    /// some result for a start.
    /// </summary>
    public static void Mission(string missionName, MissionAction missionAction, MissionResult missionResult) =>
        AnalyticsManager.SendEventToAnalytics(MISSION_KEY, missionAction == MissionAction.Started
            ? nameof(MissionAction.Started)
            : string.Format("{0} - {1}", missionAction, missionResult));

    /// <summary>
    /// ToString gives the member's name, "Started" or "Ended"; a number cast to the enum without a
    /// matching member would come out as its digits.
    /// </summary>
    public static void FreeFlight(MissionAction missionAction) =>
        AnalyticsManager.SendEventToAnalytics(FREEFLIGHT_KEY, missionAction.ToString());

    public static void Tutorial(MissionAction missionAction) =>
        AnalyticsManager.SendEventToAnalytics(TUTORIAL_KEY, missionAction.ToString());

    public static void AchievementClaimed(string achievementName) =>
        AnalyticsManager.SendEventToAnalytics(ACHIEVEMENT_KEY, CLAIMED_ACTION);

    public static void AchievementFinished(string achievementName) =>
        AnalyticsManager.SendEventToAnalytics(ACHIEVEMENT_KEY, FINISHED_ACTION);

    public static void BoughtPlane(string planeName) => AnalyticsManager.SendEventToAnalytics(PLANE_KEY, BOUGHT_ACTION);

    public static void ClickedOnRateGame() => AnalyticsManager.SendEventToAnalytics(RATEGAME_KEY, CLICKED_ACTION);

    public static void ClickedOnFacebook() => AnalyticsManager.SendEventToAnalytics(FACEBOOK_KEY, CLICKED_ACTION);

    public static void ClickedOnMoreGames() => AnalyticsManager.SendEventToAnalytics(MOREGAMES_KEY, CLICKED_ACTION);

    public static void ClickedOnVideoReward() => AnalyticsManager.SendEventToAnalytics(REWARDEDVIDEO_KEY, CLICKED_ACTION);
}
