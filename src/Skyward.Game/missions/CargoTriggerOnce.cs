using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>
/// A zone that takes one crate as it passes: the delivery is counted and the zone used up, but the crate falls
/// on (and, finding no other zone, is reported missed at its time-out). Water is ignored.
/// </summary>
public class CargoTriggerOnce : CargoTrigger
{
    protected override void OnEntered(Collider other)
    {
        if (other.Node.GetComponent<Cargo>() == null) return;
        RaiseEvent();
        Node.SetActive(false);
    }
}
