namespace Skyward.Game.Shell;

/// <summary>The side-card entry: shown exactly when the channel has a side card.</summary>
public class AdShowSideBar : ChannelDrivenComponent
{
    protected override void OnChannel(ChannelObj channel) => Node.SetActive(channel.showSideCard);

    /// <summary>The entry's button: the host shows its side card.</summary>
    public void Open() => AdShow.AdSideBar();
}
