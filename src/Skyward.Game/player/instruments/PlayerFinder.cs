using Skyward.Platform.Core;

namespace Skyward.Game.Player.Instruments;

/// <summary>
/// The player aircraft (the node tagged "Player") for instruments made before it is placed: looked up until
/// it is found, again once it is gone.
/// </summary>
internal static class PlayerFinder
{
    public const string PlayerTag = "Player";

    public static Node? Refresh(ref Node? player)
    {
        if (player is { IsDestroyed: false }) return player;
        player = Node.FindWithTag(PlayerTag);
        return player;
    }
}
