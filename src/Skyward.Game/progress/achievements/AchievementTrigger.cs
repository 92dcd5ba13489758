/*
 * Brings the cards below this node in line with the stored achievement states, in one delayed pass
 * after Awake. It only reads those states: AchievementEvaluator marks them achieved, and
 * AchievementCard claims and pays. A state that changes later shows here only if
 * StartAchievementTrigger runs again.
 */
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Progress;

/// <summary>
/// The achievement list: shortly after it is created it collects its cards and sets each claim button by the
/// stored state — achieved: "claim", clickable, full bar; open: "claim", not clickable, empty bar; claimed:
/// "claimed", not clickable, full bar.
/// </summary>
public class AchievementTrigger : Component
{
    public AchievementMenuItem[] AchievementMenuItem = [];

    protected override void Awake() => Invoke(StartAchievementTrigger, 0.01f);

    public void StartAchievementTrigger()
    {
        // Inactive cards are included, but enabling one later runs its Show, which sets the bar
        // back to the info's _progress.
        AchievementMenuItem = Node.GetComponentsInChildren<AchievementMenuItem>(includeInactive: true).ToArray();
        Log.Info("Test: " + AchievementMenuItem.Length);
        foreach (var item in AchievementMenuItem)
        {
            var info = item._info;
            if (info == null) continue;
            var title = info._title.English;
            Log.Info("Achievementtext: " + title);
            var label = item.ClaimLabel;
            switch (AchievementState.Get(title))
            {
                case AchievementState.Achieved:
                    if (label != null) label.Content = LanguageManager.Pick("Claim", "获取");
                    // This only lets the click through; AchievementCard.OnClick reads the state
                    // again before it pays.
                    if (item._claimButton != null) item._claimButton.Interactable = true;
                    item._progress?.SetValueWithoutNotify(1f);
                    AnalyticEvents.AchievementClaimed(title);
                    break;
                case AchievementState.Claimed:
                    if (label != null) label.Content = LanguageManager.Pick("Claimed", "已获取");
                    if (item._claimButton != null) item._claimButton.Interactable = false;
                    item._progress?.SetValueWithoutNotify(1f);
                    break;
                // Also reached when nothing is stored, as Get then returns Open.
                default:
                    if (label != null) label.Content = LanguageManager.Pick("Claim", "获取");
                    if (item._claimButton != null) item._claimButton.Interactable = false;
                    // Replaces the fraction Show wrote, so an open achievement at 0.6 has an empty
                    // bar.
                    item._progress?.SetValueWithoutNotify(0f);
                    Log.Info("Achievementtext FALSE : " + title);
                    break;
            }
        }
    }
}
