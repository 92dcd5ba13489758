using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>
/// A drop zone or a fire: a crate or a water drop entering it raises <see cref="CargoReceived"/>; the crate or
/// drop vanishes, and so does the zone (used up) or the fire (put out). On the crash volume it counts misses:
/// the entering crate or drop vanishes, but the volume stays, so the sea goes on crashing aircraft.
/// </summary>
public class CargoTrigger : Component
{
    /// <summary>Numbers the drop zone from 1 in its condition's list (landmark ids are built from it).</summary>
    public int ID;

    public event Action<CargoTrigger>? CargoReceived;

    /// <summary>Whether this trigger sits with the crash volume (what it receives are misses).</summary>
    public bool IsMissCounter => Node.GetComponent<CrashTrigger>() != null;

    /// <summary>Raises <see cref="CargoReceived"/> with this trigger.</summary>
    public void RaiseEvent()
    {
        if (IsMissCounter) MissionRecord.Current?.Note("miss");
        else MissionRecord.Current?.Note("delivery", ("target", Node.Name), ("id", ID));
        CargoReceived?.Invoke(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsActiveAndEnabled) OnEntered(other);
    }

    /// <summary>What an entry does: a crate or water drop is received.</summary>
    protected virtual void OnEntered(Collider other)
    {
        var thing = other.Node;
        if (thing.GetComponent<Cargo>() == null && thing.GetComponent<Water>() == null) return;
        RaiseEvent();
        thing.SetActive(false);
        if (IsMissCounter) return;
        Node.SetActive(false);
        // the records achievements are earned by: a fire put out, a crate on its zone
        Progress.AchievementStats.Add(thing.GetComponent<Water>() != null ? Progress.TAchievementKind.firesOut : Progress.TAchievementKind.cratesDelivered, 1f);
    }
}
