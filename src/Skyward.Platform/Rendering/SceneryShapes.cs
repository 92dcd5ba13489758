/*
 * Appends simple solids to the caller's MeshBuilder, so many trees and buildings can end up in one
 * mesh. Boxes go through Face, while roofs and cones go through Quad and Triangle, which give each
 * flat piece its own vertices and a single normal for hard edges. Crown instead shares a grid of
 * vertices between neighbouring triangles, which shades it smoothly. Nothing is kept between
 * calls, so several threads can build at once as long as each has its own builder. Box bottoms,
 * roof undersides and cone bases are left open.
 */
using System.Numerics;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>Low-polygon scenery pieces (trunks, crowns, walls, roofs) added into a <see cref="MeshBuilder"/>, placed by a base point and a yaw.</summary>
public static class SceneryShapes
{
    /// <summary>A box standing on <paramref name="foot"/>, turned by <paramref name="yawDegrees"/> about +Y.</summary>
    public static void Box(MeshBuilder b, Vector3 foot, float yawDegrees, Vector3 size, Color32 color)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad);
        var h = size * 0.5f;
        // The yaw turns about the vertical, so this upward shift needs no rotation.
        var center = foot + new Vector3(0f, h.Y, 0f);
        Face(b, center, q, Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, h.Z, color);
        Face(b, center, q, -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, h.Z, color);
        // On the X sides the face's width runs along Z, so the half sizes swap: h.Z wide, pushed
        // out by h.X.
        Face(b, center, q, Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, h.X, color);
        Face(b, center, q, -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, h.X, color);
        Face(b, center, q, Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, h.Y, color);
    }

    /// <summary>
    /// Works in the box's unturned axes and rotates normal and up together; offset is the half size
    /// along the normal.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 center, Quaternion q, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, float offset, Color32 color)
    {
        var n = Vector3.Transform(normal, q);
        b.AddFace(center + n * offset, n, Vector3.Transform(up, q), halfWidth, halfHeight, color);
    }

    /// <summary>A gabled roof: a prism along the local Z axis whose eaves sit at <paramref name="foot"/>.</summary>
    public static void GableRoof(MeshBuilder b, Vector3 foot, float yawDegrees, float width, float length, float rise, Color32 color, Color32 gable)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), q);
        // The roof overhangs by 0.3 on every side: a width of 8 gives hw = 4.3.
        var hw = width * 0.5f + 0.3f;
        var hl = length * 0.5f + 0.3f;
        var l0 = P(-hw, 0, -hl); var l1 = P(-hw, 0, hl);
        var r0 = P(hw, 0, -hl); var r1 = P(hw, 0, hl);
        var t0 = P(0, rise, -hl); var t1 = P(0, rise, hl);
        // The slope runs (hw, rise) from eave to ridge, so (-rise, hw) is perpendicular to it and
        // points up and out.
        Quad(b, l0, l1, t1, t0, Vector3.Transform(Vector3.Normalize(new Vector3(-rise, hw, 0)), q), color);
        Quad(b, r0, t0, t1, r1, Vector3.Transform(Vector3.Normalize(new Vector3(rise, hw, 0)), q), color);
        Triangle(b, l0, t0, r0, Vector3.Transform(-Vector3.UnitZ, q), gable);
        Triangle(b, l1, r1, t1, Vector3.Transform(Vector3.UnitZ, q), gable);
    }

    /// <summary>A cone of <paramref name="sides"/> facets standing on <paramref name="foot"/>.</summary>
    public static void Cone(MeshBuilder b, Vector3 foot, float radius, float height, int sides, Color32 color, float phase = 0f)
    {
        var tip = foot + new Vector3(0f, height, 0f);
        for (var s = 0; s < sides; s++)
        {
            var a0 = phase + s * MathF.Tau / sides;
            var a1 = phase + (s + 1) * MathF.Tau / sides;
            var p0 = foot + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = foot + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            var mid = (a0 + a1) * 0.5f;
            // The slant runs (radius, -height) outwards and down; (height, radius) is
            // perpendicular to it, turned here to the facet's middle angle.
            var n = Vector3.Normalize(new Vector3(MathF.Cos(mid) * height, radius, MathF.Sin(mid) * height));
            Triangle(b, p0, tip, p1, n, color);
        }
    }

    /// <summary>A rounded crown (a coarse ellipsoid) centred on <paramref name="center"/>.</summary>
    public static void Crown(MeshBuilder b, Vector3 center, Vector3 radii, Color32 color, int segments = 7, int rings = 4)
    {
        // The extra column repeats the first one's positions at a full turn, so the last segment
        // needs no wrap-around index.
        var rows = new int[rings + 1, segments + 1];
        for (var r = 0; r <= rings; r++)
        {
            var theta = r * MathF.PI / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                // Darkens downwards: 1.0 at the top, 0.8 at the middle, 0.6 at the bottom, so a
                // channel of 100 becomes 100, 80 and 60.
                var shade = 0.8f + 0.2f * n.Y;
                var c = new Color32((byte)(color.R * shade), (byte)(color.G * shade), (byte)(color.B * shade));
                // Dividing by the radii gives the ellipsoid's own normal, which differs from n
                // where the radii differ; no radius may be zero.
                rows[r, s] = b.AddVertex(center + n * radii, Vector3.Normalize(n / radii), Vector2.Zero, c);
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var theta = (r + 0.5f) * MathF.PI / rings;
                var phi = (s + 0.5f) * MathF.Tau / segments;
                var outward = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                // Each pole row is a single point, so the triangle with two corners there is
                // skipped. With 6 segments and 3 rings that leaves 6 + 12 + 6 = 24 triangles; one
                // ring would leave none.
                if (r > 0) b.AddTriangle(rows[r, s], rows[r, s + 1], rows[r + 1, s + 1], outward);
                if (r < rings - 1) b.AddTriangle(rows[r, s], rows[r + 1, s + 1], rows[r + 1, s], outward);
            }
        }
    }

    /// <summary>
    /// Corners must follow the outline in order, because the split runs along the diagonal from a
    /// to d.
    /// </summary>
    private static void Quad(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector3 normal, Color32 color)
    {
        var i0 = b.AddVertex(a, normal, Vector2.Zero, color);
        var i1 = b.AddVertex(c, normal, Vector2.Zero, color);
        var i2 = b.AddVertex(d, normal, Vector2.Zero, color);
        var i3 = b.AddVertex(e, normal, Vector2.Zero, color);
        b.AddTriangle(i0, i1, i2, normal);
        b.AddTriangle(i0, i2, i3, normal);
    }

    private static void Triangle(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 normal, Color32 color)
    {
        var i0 = b.AddVertex(a, normal, Vector2.Zero, color);
        var i1 = b.AddVertex(c, normal, Vector2.Zero, color);
        var i2 = b.AddVertex(d, normal, Vector2.Zero, color);
        b.AddTriangle(i0, i1, i2, normal);
    }
}
