using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Flight;

/// <summary>The few drawing operations the flight model performs on its elements' nodes.</summary>
internal static class ElementVisuals
{
    /// <summary>Hides the node's own mesh (physics boxes, "_hide_" nodes).</summary>
    public static void SwitchOffRenderer(Node node)
    {
        var renderer = node.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
    }

    /// <summary>Shows or hides the node's own mesh; false when the node has none.</summary>
    public static bool SetRendererEnabled(Node node, bool enabled)
    {
        var renderer = node.GetComponent<MeshRenderer>();
        if (renderer == null) return false;
        renderer.Enabled = enabled;
        return true;
    }

    public static LineRenderer EnsureLine(Node node) => node.GetComponent<LineRenderer>() ?? node.AddComponent<LineRenderer>();

    /// <summary>A two-point line from <paramref name="from"/> to <paramref name="to"/>, tapering to nothing.</summary>
    public static void DrawForce(LineRenderer line, Material? material, float startWidth, Vector3 from, Vector3 to)
    {
        line.Material = material;
        if (line.PositionCount != 2) line.PositionCount = 2;
        line.SetWidth(startWidth, 0f);
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }

    public static void SetColors(LineRenderer line, Color color) => line.SetColors(color, color);

    /// <summary>The ribbon material: a shader of that name, else a material resource of that name, else none.</summary>
    public static Material? FindRibbonMaterial(string materialName)
    {
        var shader = Shader.Find(materialName);
        if (shader != null) return new Material(shader);
        return Resources.Load<Material>(materialName);
    }
}
