using System.Numerics;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>A painted rectangle on a slab's top, in the slab's local (x, z).</summary>
public readonly record struct PaintRect(float MinX, float MinZ, float MaxX, float MaxZ, Color32 Color)
{
    public static PaintRect Centered(float x, float z, float width, float length, Color32 color) =>
        new(x - width * 0.5f, z - length * 0.5f, x + width * 0.5f, z + length * 0.5f, color);
}

/// <summary>
/// Builds a flat slab (a runway, a taxiway, an apron) whose paint is part of its top face: the top is cut
/// along every paint edge and each piece takes the colour of the last paint covering it, so paint and
/// pavement lie in one plane and never flicker against each other at any distance.
/// </summary>
public static class PaintedSlab
{
    /// <summary>
    /// The slab: top face at y = 0 over <paramref name="width"/> (X) × <paramref name="length"/> (Z) centred on
    /// the origin, sides down to −<paramref name="thickness"/>; paint later in the list covers earlier paint.
    /// </summary>
    public static Mesh Build(float width, float length, float thickness, Color32 pavement, IReadOnlyList<PaintRect> paint, string name)
    {
        var hx = width * 0.5f;
        var hz = length * 0.5f;
        var xs = Cuts(-hx, hx, paint, static p => (p.MinX, p.MaxX));
        var zs = Cuts(-hz, hz, paint, static p => (p.MinZ, p.MaxZ));
        var b = new MeshBuilder();
        for (var j = 0; j + 1 < zs.Count; j++)
        {
            var z0 = zs[j];
            var z1 = zs[j + 1];
            var cz = (z0 + z1) * 0.5f;
            var i = 0;
            while (i + 1 < xs.Count)
            {
                var color = ColorAt(paint, (xs[i] + xs[i + 1]) * 0.5f, cz, pavement);
                var end = i + 1;
                while (end + 1 < xs.Count && ColorAt(paint, (xs[end] + xs[end + 1]) * 0.5f, cz, pavement) == color) end++;
                var x0 = xs[i];
                var x1 = xs[end];
                b.AddFace(new Vector3((x0 + x1) * 0.5f, 0f, cz), Vector3.UnitY, Vector3.UnitZ, (x1 - x0) * 0.5f, (z1 - z0) * 0.5f, color);
                i = end;
            }
        }
        if (thickness > 0f)
        {
            var side = (Color32)(((Color)pavement * 0.8f) with { A = 1f });
            var hy = thickness * 0.5f;
            b.AddFace(new Vector3(0, -hy, -hz), -Vector3.UnitZ, Vector3.UnitY, hx, hy, side);
            b.AddFace(new Vector3(0, -hy, hz), Vector3.UnitZ, Vector3.UnitY, hx, hy, side);
            b.AddFace(new Vector3(-hx, -hy, 0), -Vector3.UnitX, Vector3.UnitY, hz, hy, side);
            b.AddFace(new Vector3(hx, -hy, 0), Vector3.UnitX, Vector3.UnitY, hz, hy, side);
        }
        return b.Build(name);
    }

    private static List<float> Cuts(float lo, float hi, IReadOnlyList<PaintRect> paint, Func<PaintRect, (float, float)> span)
    {
        var cuts = new List<float> { lo, hi };
        foreach (var p in paint)
        {
            var (a, c) = span(p);
            if (a > lo && a < hi) cuts.Add(a);
            if (c > lo && c < hi) cuts.Add(c);
        }
        cuts.Sort();
        var unique = new List<float>(cuts.Count);
        foreach (var v in cuts)
            if (unique.Count == 0 || v - unique[^1] > 1e-4f) unique.Add(v);
        return unique;
    }

    private static Color32 ColorAt(IReadOnlyList<PaintRect> paint, float x, float z, Color32 pavement)
    {
        for (var i = paint.Count - 1; i >= 0; i--)
        {
            var p = paint[i];
            if (x > p.MinX && x < p.MaxX && z > p.MinZ && z < p.MaxZ) return p.Color;
        }
        return pavement;
    }
}
