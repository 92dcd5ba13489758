using System.Numerics;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

public enum PrimitiveType
{
    /// <summary>Unit cube centred on the origin.</summary>
    Box,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Radius 0.5, height 2 along Y.</summary>
    Cylinder,
    /// <summary>Radius 0.5, height 2 along Y, hemispherical ends.</summary>
    Capsule,
    /// <summary>10 × 10 in XZ facing +Y.</summary>
    Plane,
    /// <summary>1 × 1 in XY facing −Z (towards a camera looking along +Z).</summary>
    Quad,
    /// <summary>A ring in XY around the Z axis (something moving along Z passes through it): diameter 1 at the middle of its tube, tube 0.08 thick.</summary>
    Torus,
    /// <summary>A five-pointed star in XY, point up, 1 across its points and 1 thick along Z.</summary>
    Star,
}

/// <summary>
/// Triangle geometry in a node's local space: positions, normals, texture coordinates, optional vertex
/// colours and an index list. Triangles wind clockwise when seen from their front (the left-handed world's
/// convention): for indices a, b, c the outward normal is (b − a) × (c − a). <see cref="Version"/> changes on
/// every edit so the front end re-uploads.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            Changed();
        }
    }

    public Vector2[] UV
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            Changed();
        }
    }

    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color32[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            Changed();
        }
    }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            Changed();
        }
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Axis-aligned bounds in local space (centre and half extents).</summary>
    public (Vector3 center, Vector3 extents) Bounds { get; private set; }

    /// <summary>Marks the arrays as edited in place.</summary>
    public void Changed()
    {
        Version++;
        if (_vertices.Length == 0)
        {
            Bounds = (Vector3.Zero, Vector3.Zero);
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = ((min + max) * 0.5f, (max - min) * 0.5f);
    }

    /// <summary>Throws when the arrays disagree (index out of range, a normal, uv or colour count unequal to the vertex count).</summary>
    public void Validate()
    {
        if (_triangles.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}': index count {_triangles.Length} is not a multiple of 3.");
        foreach (var i in _triangles)
            if (i < 0 || i >= _vertices.Length) throw new InvalidOperationException($"Mesh '{Name}': index {i} outside {_vertices.Length} vertices.");
        CheckCount(_normals.Length, "normals");
        CheckCount(_uv.Length, "texture coordinates");
        CheckCount(_colors.Length, "colours");
    }

    private void CheckCount(int count, string what)
    {
        if (count != 0 && count != _vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}': {count} {what} for {_vertices.Length} vertices.");
    }

    /// <summary>
    /// Height of the highest upward-facing triangle over local (x, z), interpolated on it; null where none
    /// covers the point. What a thing standing on this mesh would stand on.
    /// </summary>
    public float? SurfaceHeightAt(float x, float z)
    {
        float? best = null;
        var v = _vertices;
        var t = _triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            if (Vector3.Cross(b - a, c - a).Y <= 1e-9f) continue;
            var d = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            var u = ((x - a.X) * (c.Z - a.Z) - (c.X - a.X) * (z - a.Z)) / d;
            var w = ((b.X - a.X) * (z - a.Z) - (x - a.X) * (b.Z - a.Z)) / d;
            if (u < -1e-5f || w < -1e-5f || u + w > 1f + 1e-5f) continue;
            var h = a.Y + u * (b.Y - a.Y) + w * (c.Y - a.Y);
            if (best == null || h > best) best = h;
        }
        return best;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length) continue;
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    /// <summary>Sets all arrays at once (one version bump).</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color32[]? colors = null)
    {
        _vertices = vertices;
        _triangles = triangles;
        _normals = normals ?? [];
        _uv = uv ?? [];
        _colors = colors ?? [];
        if (_normals.Length == 0 && _triangles.Length > 0) RecalculateNormals();
        else Changed();
    }

    // ------------------------------------------------------------ shared primitives

    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = new();
    private static readonly Lock s_primitiveLock = new();

    /// <summary>The shared mesh of a primitive (do not edit it; make your own with <see cref="MeshBuilder"/>).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (s_primitiveLock)
        {
            if (!s_primitives.TryGetValue(type, out var mesh))
            {
                mesh = MeshBuilder.Create(type);
                s_primitives[type] = mesh;
            }
            return mesh;
        }
    }
}
