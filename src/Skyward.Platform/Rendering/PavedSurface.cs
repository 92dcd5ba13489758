using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// A flat paved slab (taxiway, apron) along its node's axes, top face at the node's origin, with an optional
/// centre line along Z and parking stand lines across it, painted into the top face. Adds a
/// <see cref="BoxCollider"/> of the slab on the node's layer.
/// </summary>
public sealed class PavedSurface : Component
{
    /// <summary>Width (X) and length (Z) in metres.</summary>
    public Vector2 Size { get; set; } = new(20f, 100f);
    public float Thickness { get; set; } = 0.3f;
    public Color Color { get; set; } = new(0.3f, 0.3f, 0.31f);
    public bool CentreLine { get; set; }
    public Color LineColor { get; set; } = new(0.92f, 0.74f, 0.16f);
    public float LineWidth { get; set; } = 0.3f;

    /// <summary>Parking stands: lines across the slab from its −X edge, this many along Z (0 for none).</summary>
    public int Stands { get; set; }
    public bool AddCollider { get; set; } = true;

    public Mesh? Mesh { get; private set; }

    protected internal override void Awake() => Build();

    public void Build()
    {
        var paint = new List<PaintRect>();
        var line = (Color32)LineColor;
        var hx = Size.X * 0.5f;
        var hz = Size.Y * 0.5f;
        if (CentreLine) paint.Add(new PaintRect(-LineWidth * 0.5f, -hz, LineWidth * 0.5f, hz, line));
        if (Stands > 0)
        {
            var spacing = Size.Y / Stands;
            for (var s = 0; s < Stands; s++)
            {
                var z = -hz + spacing * (s + 0.5f);
                // a lead-in line across and a stop bar at its end
                paint.Add(new PaintRect(-hx + 2f, z - LineWidth * 0.5f, hx * 0.4f, z + LineWidth * 0.5f, line));
                paint.Add(new PaintRect(hx * 0.4f - LineWidth * 2f, z - 3f, hx * 0.4f, z + 3f, line));
            }
        }
        Mesh = PaintedSlab.Build(Size.X, Size.Y, Thickness, (Color32)Color, paint, "Paved");
        var renderer = Node.GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh;
        if (AddCollider)
        {
            var box = Node.GetComponent<BoxCollider>() ?? Node.AddComponent<BoxCollider>();
            box.Size = new Vector3(Size.X, Thickness, Size.Y);
            box.Center = new Vector3(0f, -Thickness * 0.5f, 0f);
        }
    }
}
