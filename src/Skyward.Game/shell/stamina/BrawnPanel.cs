using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>Offers ten stamina points for a watched reward video.</summary>
public class BrawnPanel : BasePanel
{
    public Button? noBtn;
    public Button? freeBtn;

    public const int VideoReward = 10;

    public static readonly RewardVideo.Alert Collected = new("恭喜成功领取10体力!", "Congratulations on successfully get 10 brawns!");
    public static readonly RewardVideo.Alert NotCollected = new("领取体力失败!", "Failed to collect brawns!");

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdCom();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        AdShow.AdHome();
    }

    protected override void Init()
    {
        Wire(noBtn, () => UIManager.Instance.HidePanel<BrawnPanel>());
        Wire(freeBtn, GetBrawn);
    }

    public void GetBrawn() => RewardVideo.Request("Brawns", () =>
    {
        BrawnManager.Instance.AddBrawns(VideoReward);
        UIManager.Instance.GetPanel<MainPanel>()?.RefreshCounters();
        UIManager.Instance.HidePanel<BrawnPanel>();
    }, Collected, NotCollected);
}
