using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;

namespace Skyward.Game.Player;

/// <summary>
/// Switches between the exterior view and the cockpit of the current plane: each call flips the exterior
/// camera, the current plane's exterior model (<see cref="PlaneSelector._planes"/>[i]) and its cockpit
/// (<see cref="_cockpits"/>[i]), i being the game manager's current plane; two calls restore the start. A plane
/// with no cockpit in the list keeps the exterior view.
/// The state lives in the objects' active flags.
/// </summary>
public class CockpitCamera : Component
{
    public List<Node> _cockpits = new();
    public Node? _exteriorCamera;
    public PlaneSelector? _planeSelector;

    public void SwitchCamera()
    {
        var i = GameManager.CurrentPlane;
        // a plane with no cockpit (an index past the list) keeps the exterior view: turning the exterior camera
        // off would leave nothing to see through
        if (i < 0 || i >= _cockpits.Count || _cockpits[i] is not { } cockpit) return;
        if (_exteriorCamera != null) _exteriorCamera.SetActive(!_exteriorCamera.ActiveSelf);
        if (_planeSelector != null && i < _planeSelector._planes.Length && _planeSelector._planes[i] is { } model)
            model.SetActive(!model.ActiveSelf);
        cockpit.SetActive(!cockpit.ActiveSelf);
    }
}
