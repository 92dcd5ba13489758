using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyward.Platform.Physics;

/// <summary>
/// Static ground made of a <see cref="HeightField"/>, laid out from the node's origin along +X and +Z. Rays meet the
/// field exactly; bodies touch its triangles, which join the physics world only near them.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _field;

    public HeightField? HeightField
    {
        get => _field;
        set
        {
            _field = value;
            MarkShapeChanged();
        }
    }

    internal override bool HasVolume => false;

    internal override bool CanPlaceInPlace => false;

    internal override bool Validate(Vector3 scale, out string problem)
    {
        problem = "";
        if (_field == null) problem = "terrain has no height field";
        else if (!JitterConvert.IsFinite(scale) || scale.X <= 0f || scale.Y <= 0f || scale.Z <= 0f)
            problem = $"terrain scale {scale} must be positive";
        return problem.Length == 0;
    }

    /// <summary>
    /// The static terrain's triangles, joining the world only near what may touch them; null while the terrain is
    /// not static ground in a world.
    /// </summary>
    internal TerrainTriangles? Triangles;

    /// <summary>On a moving body the whole field's triangles ride along (static ground makes them on demand instead).</summary>
    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var f = _field!;
        var sx = f.SamplesX;
        var sz = f.SamplesZ;
        var vertices = new JVector[sx * sz];
        for (var z = 0; z < sz; z++)
            for (var x = 0; x < sx; x++)
                vertices[z * sx + x] = frame.Map(Center + new Vector3(x * f.CellSize, f[x, z], z * f.CellSize)).ToJ();
        var indices = new int[(sx - 1) * (sz - 1) * 6];
        var k = 0;
        for (var z = 0; z < sz - 1; z++)
        {
            for (var x = 0; x < sx - 1; x++)
            {
                var a = z * sx + x;
                var b = a + 1;
                var c = a + sx;
                var d = c + 1;
                // clockwise seen from above, so the faces point up
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }
        MeshCollider.AddTriangles(this, vertices, indices, into);
    }

    /// <summary>
    /// Exact ray test against the height field (cell edges and corners included, so a ray never slips between
    /// two triangles). <paramref name="direction"/> is a unit vector; the pose is the terrain node's.
    /// </summary>
    internal bool RaycastField(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var f = _field;
        if (f == null || !IsInWorld) return false;
        var node = Node;
        var rot = node.Rotation;
        var inv = Quaternion.Inverse(rot);
        var scale = BuiltScale;
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f) return false;
        var o = Vector3.Transform(origin - node.Position, inv) / scale - Center;
        var d = Vector3.Transform(direction, inv) / scale;

        // clip the ray to the field's box
        var min = new Vector3(0f, float.MaxValue, 0f);
        var max = new Vector3(f.SizeX, float.MinValue, f.SizeZ);
        f.HeightRange(out min.Y, out max.Y);
        var t0 = 0f;
        var t1 = maxDistance;
        if (!Slab(o.X, d.X, min.X, max.X, ref t0, ref t1) || !Slab(o.Y, d.Y, min.Y - 1e-3f, max.Y + 1e-3f, ref t0, ref t1) ||
            !Slab(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1))
            return false;

        // walk the cells under the ray in order
        var cs = f.CellSize;
        var p = o + d * t0;
        var cx = Math.Clamp((int)MathF.Floor(p.X / cs), 0, f.SamplesX - 2);
        var cz = Math.Clamp((int)MathF.Floor(p.Z / cs), 0, f.SamplesZ - 2);
        var stepX = d.X > 0 ? 1 : -1;
        var stepZ = d.Z > 0 ? 1 : -1;
        var tMaxX = MathF.Abs(d.X) < 1e-12f ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * cs - o.X) / d.X;
        var tMaxZ = MathF.Abs(d.Z) < 1e-12f ? float.PositiveInfinity : ((cz + (stepZ > 0 ? 1 : 0)) * cs - o.Z) / d.Z;
        var tDeltaX = MathF.Abs(d.X) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(d.X);
        var tDeltaZ = MathF.Abs(d.Z) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(d.Z);
        var guard = f.SamplesX + f.SamplesZ + 4;
        while (guard-- > 0)
        {
            if (HitCell(f, cx, cz, o, d, t0, t1, out var t, out var nf))
            {
                distance = t;
                var nw = Vector3.Transform(nf / scale, rot);
                var len = nw.Length();
                normal = len > 1e-12f ? nw / len : Vector3.UnitY;
                if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
                return true;
            }
            if (tMaxX < tMaxZ)
            {
                if (tMaxX > t1) break;
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > t1) break;
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (cx < 0 || cz < 0 || cx > f.SamplesX - 2 || cz > f.SamplesZ - 2) break;
        }
        return false;
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        var a = (lo - o) / d;
        var b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private static bool HitCell(HeightField f, int x, int z, Vector3 o, Vector3 d, float tMin, float tMax, out float t, out Vector3 n)
    {
        var cs = f.CellSize;
        var a = new Vector3(x * cs, f[x, z], z * cs);
        var b = new Vector3((x + 1) * cs, f[x + 1, z], z * cs);
        var c = new Vector3(x * cs, f[x, z + 1], (z + 1) * cs);
        var e = new Vector3((x + 1) * cs, f[x + 1, z + 1], (z + 1) * cs);
        t = float.PositiveInfinity;
        n = Vector3.UnitY;
        var hit = false;
        if (Triangle(o, d, a, c, b, out var t1, out var n1) && t1 >= tMin - 1e-4f && t1 <= tMax && t1 < t)
        {
            t = t1;
            n = n1;
            hit = true;
        }
        if (Triangle(o, d, b, c, e, out var t2, out var n2) && t2 >= tMin - 1e-4f && t2 <= tMax && t2 < t)
        {
            t = t2;
            n = n2;
            hit = true;
        }
        if (hit && t < 0f) t = 0f;
        return hit;
    }

    /// <summary>Ray against a triangle, edges included; the normal is the face's (up for this winding).</summary>
    private static bool Triangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, out float t, out Vector3 normal)
    {
        const float eps = 1e-5f;
        t = 0f;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        normal = Vector3.Cross(e1, e2);
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - v0;
        var u = Vector3.Dot(s, p) * inv;
        if (u < -eps || u > 1f + eps) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= -1e-4f;
    }
}
