using Skyward.Platform.Core;
using Skyward.Game.Flight;
using Skyward.Game.Player;

namespace Skyward.Game.Flow;

/// <summary>
/// Entry component of the flight scene. It knows the player aircraft (the active aircraft tagged "Player"
/// unless set in the scene) so the in-flight controls can reach its flight model.
/// </summary>
public class GameScene : Component
{
    public GAircraft? _aircraft;

    /// <summary>The flight model of the player aircraft, found on first use when not set.</summary>
    public GAircraft? aircraft
    {
        get
        {
            if (_aircraft is { IsDestroyed: false } && _aircraft.Node.ActiveInHierarchy) return _aircraft;
            var player = Node.FindWithTag("Player");
            _aircraft = player?.GetComponentInParent<Aircraft>()?.FlightModel ?? player?.GetComponent<GAircraft>();
            return _aircraft;
        }
        set => _aircraft = value;
    }
}
