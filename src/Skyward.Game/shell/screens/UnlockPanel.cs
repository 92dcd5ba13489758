/*
 * Hands the reward-video request a callback that advances the level, refreshes the level list and
 * closes this dialog, plus a bilingual alert for each outcome.
 */
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>Unlocks the next level of the list for a watched reward video.</summary>
public class UnlockPanel : MenuDialog
{
    public Button? unLockBtn;
    public Button? closeBtn;

    public static readonly RewardVideo.Alert Unlocked = new("恭喜成功解锁下一关卡!", "Congratulations on successfully unlocking the next level!");
    public static readonly RewardVideo.Alert NotUnlocked = new("解锁关卡失败!", "Unlock level failed!");

    protected override void Init()
    {
        Wire(closeBtn, () => UIManager.Instance.HidePanel<UnlockPanel>());
        Wire(unLockBtn, Unlock);
    }

    public void Unlock() => RewardVideo.Request("unLock", () =>
    {
        BrawnManager.Instance.NextLevel();
        // Must follow NextLevel: the list sets its buttons from the unlocked count only when
        // refreshed, so an earlier call would leave the new level shown as locked.
        UIManager.Instance.FindPanel<LevelPanel>()?.RefreshButtons();
        UIManager.Instance.HidePanel<UnlockPanel>();
    }, Unlocked, NotUnlocked);
}
