using Skyward.Platform.Core;

namespace Skyward.Game.Shell;

/// <summary>
/// What the host bridge keeps per running game (one per engine, so parallel games keep their own): the
/// receiver in charge and the main camera's orthographic size as designed.
/// </summary>
public sealed class HostBridgeState : EngineModule
{
    public static HostBridgeState Current => Engine.Current.GetModule<HostBridgeState>();

    /// <summary>The receiver of this run, once one was created and not destroyed.</summary>
    public ClientIdeMessage? Receiver
    {
        get => _receiver is { IsDestroyed: false } r && r.Node is { IsDestroyed: false } ? r : null;
        internal set => _receiver = value;
    }

    private ClientIdeMessage? _receiver;

    /// <summary>The main camera's orthographic size as designed, remembered at each scene load.</summary>
    public float OldorthographicSize { get; set; }
}
