using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Player;

/// <summary>
/// Shows a plane of the fleet as it flies, for a stand or a menu: a copy of the very aircraft template the flight
/// scene places, carrying only its meshes (no body, flight model, sound or camera), standing with its wheels (or
/// skids) on this node's level, gear down, propellers showing their blades.
/// </summary>
public class AircraftDisplayModel : Component
{
    /// <summary>Template path of the aircraft shown ("aircraft/Trainer", …).</summary>
    public string template = "";

    public Node? model;

    protected override void Awake()
    {
        var source = Resources.Load<Node>(template);
        if (source == null)
        {
            Log.Error($"No aircraft template '{template}'.");
            return;
        }
        model = Node.Instantiate(source, Node, c => c is MeshRenderer);
        model.Name = source.Name;
        model.Tag = "Untagged";
        model.LocalPosition = new Vector3(0f, -FreeFlightSpawner.LowestPoint(source), 0f);
        model.LocalRotation = Quaternion.Identity;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var name = renderer.Node.Name;
            // what the flight model would hide on the ground: marked parts and the blurred disc of a fast propeller
            if (name.Contains("_hide_", StringComparison.Ordinal) || name.Contains("_enginehispeed_", StringComparison.Ordinal))
                renderer.Enabled = false;
        }
    }
}
