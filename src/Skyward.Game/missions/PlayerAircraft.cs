using Skyward.Game.Player;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>How the mission volumes recognise the player aircraft and sound their notifications.</summary>
internal static class PlayerAircraft
{
    /// <summary>The facade of the player aircraft <paramref name="other"/> belongs to (on its object or an ancestor), or null.</summary>
    public static Aircraft? Of(Collider? other) => other?.Node.GetComponentInParent<Aircraft>();

    /// <summary>Plays the sound source of the scene object named <paramref name="objectName"/>, if there is one.</summary>
    public static void PlayNotification(string objectName) =>
        Node.Find(objectName)?.GetComponent<AudioSource>()?.Play();
}
