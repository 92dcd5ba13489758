using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>
/// A volume to fly through: when the player aircraft enters it, <see cref="WaypointReached"/> is raised and the
/// "NotificationWaypoint" sound plays. The reaction to an entry is overridable (landing zones replace it).
/// </summary>
public class MissionWaypoint : Component
{
    public const string NotificationWaypoint = "NotificationWaypoint";

    public event Action? WaypointReached;

    /// <summary>Raises <see cref="WaypointReached"/>.</summary>
    public void RaiseEvent() => WaypointReached?.Invoke();

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsActiveAndEnabled) OnEntered(other);
    }

    /// <summary>What an entry does: for the player aircraft, the waypoint is reached.</summary>
    protected virtual void OnEntered(Collider other)
    {
        if (PlayerAircraft.Of(other) == null) return;
        RaiseEvent();
        PlayerAircraft.PlayNotification(NotificationWaypoint);
    }
}
