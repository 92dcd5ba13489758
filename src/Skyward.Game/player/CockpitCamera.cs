using System.Collections;
using System.Reflection;
using Skyward.Platform.Core;

namespace Skyward.Game.Player;

/// <summary>
/// Switches between the exterior view and the cockpit of the current plane: each call flips the exterior
/// camera, the current plane's exterior model (entry <c>_planes</c>[i] of the plane selector) and its
/// cockpit (<see cref="_cockpits"/>[i]); two calls restore the start. The state lives in the active flags.
/// </summary>
public class CockpitCamera : Component
{
    public List<Node> _cockpits = new();
    public Node? _exteriorCamera;

    /// <summary>The scene's plane selector, whose <c>_planes</c> are the exterior models by plane index.</summary>
    public Component? _planeSelector;

    /// <summary>The current plane index; by default the game manager's <c>CurrentPlane</c>, 0 when there is none.</summary>
    public Func<int>? CurrentPlane;

    public void SwitchCamera()
    {
        if (_exteriorCamera != null) _exteriorCamera.SetActive(!_exteriorCamera.ActiveSelf);
        var i = CurrentPlane?.Invoke() ?? GameManagerPlane();
        if (PlaneModels() is { } planes && i >= 0 && i < planes.Count && planes[i] is Node model) model.SetActive(!model.ActiveSelf);
        if (i >= 0 && i < _cockpits.Count && _cockpits[i] is { } cockpit) cockpit.SetActive(!cockpit.ActiveSelf);
    }

    private IList? PlaneModels()
    {
        if (_planeSelector == null) return null;
        var field = _planeSelector.GetType().GetField("_planes", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return field?.GetValue(_planeSelector) as IList;
    }

    /// <summary>The game manager's current plane, looked up by name so the camera does not depend on the flow layer's build order.</summary>
    private static int GameManagerPlane()
    {
        foreach (var root in Engine.Current.Scenes.AllNodes(includeInactive: false))
        {
            foreach (var c in root.Components)
            {
                if (c.GetType().Name != "GameManager") continue;
                var member = (MemberInfo?)c.GetType().GetProperty("CurrentPlane") ?? c.GetType().GetField("CurrentPlane");
                var value = member switch
                {
                    PropertyInfo p => p.GetValue(c),
                    FieldInfo f => f.GetValue(c),
                    _ => null,
                };
                return value is int n ? n : 0;
            }
        }
        return 0;
    }
}
