using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Physics;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Player;

/// <summary>
/// Puts the chosen plane of the fleet on the spawn point when the flight scene starts, unless a player
/// aircraft (tagged "Player") is already there: the template <see cref="planes"/>[<see cref="plane"/>] is
/// copied, stood on its wheels at the spawn point facing along it, and tagged "Player". When a game manager
/// lives (the flight was started from the menu) its <c>CurrentPlane</c> is the plane flown.
/// </summary>
public class FreeFlightSpawner : Component
{
    /// <summary>Template paths of the fleet by plane index ("aircraft/Trainer", …).</summary>
    public List<string> planes = new();
    public int plane;
    public Node? spawnPoint;

    /// <summary>Gap left between the lowest wheel and the ground at the start.</summary>
    public float clearance = 0.02f;

    public Node? spawned;

    /// <summary>The name of the placed aircraft, by which scene objects find it.</summary>
    public const string PlayerName = "Airplane";

    protected override void Start() => SpawnIfAbsent();

    /// <summary>
    /// Places the chosen plane unless a player aircraft is already in the scene; the flight scene calls it as
    /// early as it knows the spawn point, so the aircraft is there before anything looks for it.
    /// </summary>
    public void SpawnIfAbsent()
    {
        if (Node.FindWithTag("Player") != null || planes.Count == 0) return;
        // the plane chosen in the hangar, when the flight was started through the game manager
        if (Flow.GameManager.Find() != null) plane = Flow.GameManager.CurrentPlane;
        Spawn(plane);
    }

    /// <summary>Places plane <paramref name="index"/>; null (with the reason logged) when it cannot.</summary>
    public Node? Spawn(int index)
    {
        if (index < 0 || index >= planes.Count)
        {
            Log.Error($"No plane {index}: the fleet has {planes.Count}.");
            return null;
        }
        var template = Resources.Load<Node>(planes[index]);
        if (template == null)
        {
            Log.Error($"No aircraft template '{planes[index]}'.");
            return null;
        }
        var at = spawnPoint ?? Node;
        var rotation = at.Rotation;
        var lift = -LowestPoint(template) + clearance;
        spawned = Node.Instantiate(template, at.Position + Vector3.Transform(new Vector3(0f, lift, 0f), rotation), rotation);
        spawned.Tag = "Player";
        spawned.Name = PlayerName;
        return spawned;
    }

    /// <summary>The lowest point of a template's wheels (tyre at half its suspension travel), else of its boxes, in its own frame.</summary>
    public static float LowestPoint(Node template)
    {
        var lowest = float.PositiveInfinity;
        foreach (var wheel in template.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            var center = template.InverseTransformPoint(wheel.Node.TransformPoint(wheel.Center));
            lowest = MathF.Min(lowest, center.Y - wheel.SuspensionDistance * 0.5f - wheel.Radius);
        }
        if (float.IsFinite(lowest)) return lowest;
        foreach (var box in template.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            var n = box.Node;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = box.Center + box.Size * 0.5f * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                lowest = MathF.Min(lowest, template.InverseTransformPoint(n.TransformPoint(local)).Y);
            }
        }
        return float.IsFinite(lowest) ? lowest : 0f;
    }
}
