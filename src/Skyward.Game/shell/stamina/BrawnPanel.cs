/*
 * Fills in the tag, messages and payout of a VideoOfferPanel, with GetBrawn starting the offer.
 */
namespace Skyward.Game.Shell;

/// <summary>Offers ten stamina points for a watched reward video.</summary>
public class BrawnPanel : VideoOfferPanel
{
    public const int VideoReward = 10;

    public static readonly RewardVideo.Alert Collected = new("恭喜成功领取10体力!", "Congratulations on successfully get 10 brawns!");
    public static readonly RewardVideo.Alert NotCollected = new("领取体力失败!", "Failed to collect brawns!");

    protected override string VideoTag => "Brawns";
    protected override RewardVideo.Alert Success => Collected;
    protected override RewardVideo.Alert Failure => NotCollected;

    public void GetBrawn() => Offer();

    /// <summary>
    /// AddBrawns ignores BrawnsMax, so 5 points become 15 over a maximum of 10; it also saves the
    /// count and raises Rewarded.
    /// </summary>
    protected override void Pay() => BrawnManager.Instance.AddBrawns(VideoReward);
}
