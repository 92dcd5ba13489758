namespace Skyward.Game.Shell;

/// <summary>An entry hidden on the oppo channels and shown on every other.</summary>
public class AdShowTurn : ChannelDrivenComponent
{
    protected override void OnChannel(ChannelObj channel) =>
        Node.SetActive(channel.initChannel is not (Channel.oppo or Channel.oppo_rpk or Channel.oppo_o_rpk));
}
