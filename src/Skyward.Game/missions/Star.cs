using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>
/// The star pickup: flying through it earns the mission's second star (stored at once, whatever the outcome)
/// and, the first time only, its gold.
/// </summary>
public class Star : Component
{
    public const string NotificationStar = "NotificationStar";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActiveAndEnabled || PlayerAircraft.Of(other) == null) return;
        var manager = GameManager.Find();
        PlayerAircraft.PlayNotification(NotificationStar);
        var mission = GameManager.CurrentMission;
        var paid = 0;
        if (manager == null)
        {
            Log.Error("No game manager: the star is not stored.");
        }
        else
        {
            // the star and its gold are saved together
            using var pickup = ProgressTransaction.Begin($"star 1 of mission {mission}");
            var progress = manager.GetProgress();
            if (progress != null && !progress.IsStarUnlocked(mission, 1))
            {
                paid = GameManager.CurrentMissionInfo?._objective2Prize ?? 0;
                manager.GetGold()?.Add(paid);
            }
            progress?.UnlockStar(mission, 1);
            pickup.Commit();
        }
        MissionRecord.Current?.Note("star", ("gold", paid));
        Node.SetActive(false);
    }
}
