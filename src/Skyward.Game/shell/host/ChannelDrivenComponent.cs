using Skyward.Platform.Core;

namespace Skyward.Game.Shell;

/// <summary>
/// A component that asks the host for the channel configuration at start and adapts to the answer. Without a
/// host no answer comes and the object keeps what its scene gave it.
/// </summary>
public abstract class ChannelDrivenComponent : Component
{
    protected override void Start() =>
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj channel) =>
        {
            if (!IsDestroyed) OnChannel(channel);
        });

    protected abstract void OnChannel(ChannelObj channel);
}
