namespace Skyward.Game.Shell;

/// <summary>An advertisement icon entry: shown exactly when the channel shows advertisement icons.</summary>
public class AdShowIcon : ChannelDrivenComponent
{
    protected override void OnChannel(ChannelObj channel) => Node.SetActive(channel.showAdIcon);
}
