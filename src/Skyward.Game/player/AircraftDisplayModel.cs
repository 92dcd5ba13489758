using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Player;

/// <summary>
/// Shows a plane of the fleet as it flies, for a stand or a menu: a copy of the very aircraft template the flight
/// scene places, carrying only its meshes (no body, flight model, sound or camera), standing with its wheels (or
/// skids) on this node's level, gear down, propellers showing their blades. With <see cref="maxRadius"/> set, a
/// plane that would reach further from the stand's axis is shrunk as a whole to that reach, so every plane of the
/// fleet stays whole in the view as the stand turns.
/// </summary>
public class AircraftDisplayModel : Component
{
    /// <summary>Template path of the aircraft shown ("aircraft/Trainer", …).</summary>
    public string template = "";

    /// <summary>Furthest a part may reach from the stand's axis, in metres (0: shown at full size).</summary>
    public float maxRadius;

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
        model.LocalRotation = Quaternion.Identity;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var name = renderer.Node.Name;
            // what the flight model would hide on the ground: marked parts and the blurred disc of a fast propeller
            if (name.Contains("_hide_", StringComparison.Ordinal) || name.Contains("_enginehispeed_", StringComparison.Ordinal))
                renderer.Enabled = false;
        }
        var reach = Reach(model);
        var scale = maxRadius > 0f && reach > maxRadius ? maxRadius / reach : 1f;
        model.LocalScale = new Vector3(scale);
        model.LocalPosition = new Vector3(0f, -FreeFlightSpawner.LowestPoint(source) * scale, 0f);
    }

    /// <summary>How far the shown meshes reach from the model's vertical axis (corners of their bounds), in its own frame.</summary>
    public static float Reach(Node model)
    {
        var reach = 0f;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!renderer.Enabled || renderer.Mesh == null) continue;
            var (center, extents) = renderer.Mesh.Bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = center + extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                var p = model.InverseTransformPoint(renderer.Node.TransformPoint(local));
                reach = MathF.Max(reach, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            }
        }
        return reach;
    }
}
