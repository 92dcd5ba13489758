using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>Vanishes when the player aircraft touches it.</summary>
public class CargoDissapear : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (IsActiveAndEnabled && PlayerAircraft.Of(other) != null) Node.SetActive(false);
    }
}
