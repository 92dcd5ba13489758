/*
 * Supplies the tag, alerts and payment that the base offer needs; Pay runs only when the host
 * reports the video watched, before the base refreshes the home counters and closes the dialog.
 */
namespace Skyward.Game.Shell;

/// <summary>Offers 2000 coins for a watched reward video; the shop's balance follows at once.</summary>
public class GetCoinsPanel : VideoOfferPanel
{
    public const int VideoReward = 2000;

    public static readonly RewardVideo.Alert Collected = new("恭喜成功领取2000金币!", "Congratulations on successfully get 2000 coins!");
    public static readonly RewardVideo.Alert NotCollected = new("领取金币失败!", "Failed to collect coins!");

    protected override string VideoTag => "Coins";
    protected override RewardVideo.Alert Success => Collected;
    protected override RewardVideo.Alert Failure => NotCollected;

    public void GetCoins() => Offer();

    protected override void Pay()
    {
        BrawnManager.Instance.AddCoins(VideoReward);
        // GetPanel builds the shop hidden when none is live.
        UIManager.Instance.GetPanel<SkinShopPanel>()?.ChangeCoins();
    }
}
