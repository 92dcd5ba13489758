using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>The start gate of a timed run: every entry of the player aircraft raises <see cref="StartReached"/>.</summary>
public class TimerStarter : Component
{
    public event Action? StartReached;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActiveAndEnabled || PlayerAircraft.Of(other) == null) return;
        StartReached?.Invoke();
    }
}
