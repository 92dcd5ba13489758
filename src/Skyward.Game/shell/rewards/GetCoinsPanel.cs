using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>Offers 2000 coins for a watched reward video.</summary>
public class GetCoinsPanel : BasePanel
{
    public Button? noBtn;
    public Button? freeBtn;

    public const int VideoReward = 2000;

    public static readonly RewardVideo.Alert Collected = new("恭喜成功领取2000金币!", "Congratulations on successfully get 2000 coins!");
    public static readonly RewardVideo.Alert NotCollected = new("领取金币失败!", "Failed to collect coins!");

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
        Wire(noBtn, () => UIManager.Instance.HidePanel<GetCoinsPanel>());
        Wire(freeBtn, GetCoins);
    }

    public void GetCoins() => RewardVideo.Request("Coins", () =>
    {
        BrawnManager.Instance.AddCoins(VideoReward);
        UIManager.Instance.GetPanel<MainPanel>()?.RefreshCounters();
        UIManager.Instance.GetPanel<SkinShopPanel>()?.ChangeCoins();
        UIManager.Instance.HidePanel<GetCoinsPanel>();
    }, Collected, NotCollected);
}
