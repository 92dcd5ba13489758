using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// A dialog that offers a reward for a watched video: "no" closes it, "free" asks the host for the video; the
/// reward is paid, the home panel's counters refreshed and the dialog closed when the video was watched to
/// the end, and the player is told either way.
/// </summary>
public abstract class VideoOfferPanel : MenuDialog
{
    public Button? noBtn;
    public Button? freeBtn;

    /// <summary>The video's reward tag sent to the host.</summary>
    protected abstract string VideoTag { get; }

    protected abstract RewardVideo.Alert Success { get; }
    protected abstract RewardVideo.Alert Failure { get; }

    /// <summary>Pays the reward (the counters refresh and the dialog closes after it).</summary>
    protected abstract void Pay();

    protected override void Init()
    {
        Wire(noBtn, Close);
        Wire(freeBtn, Offer);
    }

    private void Close() => UIManager.Instance.HidePanel(GetType().Name);

    /// <summary>Asks for the video; pays when it was watched.</summary>
    protected void Offer() => RewardVideo.Request(VideoTag, () =>
    {
        Pay();
        UIManager.Instance.GetPanel<MainPanel>()?.RefreshCounters();
        Close();
    }, Success, Failure);
}
