using System.Numerics;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// Builds meshes: the primitives, terrain from a height field, and anything added face by face. Every
/// triangle added goes clockwise seen from its front, whatever order the caller gives, because it is checked
/// against the outward direction.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32? color = null)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        if (color is { } c)
        {
            while (_colors.Count < _vertices.Count - 1) _colors.Add(new Color32(255, 255, 255));
            _colors.Add(c);
        }
        else if (_colors.Count > 0)
        {
            _colors.Add(new Color32(255, 255, 255));
        }
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle facing <paramref name="outward"/>, flipping the order when needed.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A flat rectangle: centre, outward normal, up direction (texture v) and half sizes.</summary>
    public void AddFace(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Color32? color = null)
    {
        normal = Vector3.Normalize(normal);
        up = Vector3.Normalize(up);
        var right = Vector3.Cross(normal, up); // right as seen from the front in the left-handed frame
        var i0 = AddVertex(center - right * halfWidth - up * halfHeight, normal, new Vector2(0, 0), color);
        var i1 = AddVertex(center - right * halfWidth + up * halfHeight, normal, new Vector2(0, 1), color);
        var i2 = AddVertex(center + right * halfWidth + up * halfHeight, normal, new Vector2(1, 1), color);
        var i3 = AddVertex(center + right * halfWidth - up * halfHeight, normal, new Vector2(1, 0), color);
        AddTriangle(i0, i1, i2, normal);
        AddTriangle(i0, i2, i3, normal);
    }

    /// <summary>A box of the given size centred on <paramref name="center"/>, one colour per box when given.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color32? color = null)
    {
        var h = size * 0.5f;
        AddFace(center + new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        AddFace(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        AddFace(center + new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        AddFace(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        AddFace(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        AddFace(center + new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z, color);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(_vertices.ToArray(), _triangles.ToArray(), _normals.ToArray(), _uv.ToArray(),
            _colors.Count > 0 ? _colors.ToArray() : null);
        return mesh;
    }

    // ------------------------------------------------------------ primitives

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(Vector3.One),
        PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 24, 8),
        PrimitiveType.Plane => Plane(10f, 10f, 10),
        PrimitiveType.Quad => Quad(1f, 1f),
        PrimitiveType.Torus => Torus(0.5f, 0.04f, 48, 12),
        PrimitiveType.Star => Star(0.5f, 0.2f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size);
        return b.Build("Box");
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width * 0.5f, height * 0.5f);
        return b.Build("Quad");
    }

    /// <summary>A grid in XZ facing +Y, <paramref name="cells"/> cells a side.</summary>
    public static Mesh Plane(float width, float length, int cells)
    {
        cells = Math.Max(1, cells);
        var heights = new float[(cells + 1) * (cells + 1)];
        return Terrain(heights, cells + 1, cells + 1, width, length, null, "Plane");
    }

    public static Mesh Sphere(float radius, int segments, int rings) =>
        Rounded(radius, 0f, segments, rings, "Sphere");

    /// <summary>Capsule along Y: total height includes both hemispherical ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int ringsPerCap)
    {
        var middle = MathF.Max(0f, height - 2f * radius);
        return Rounded(radius, middle, segments, ringsPerCap * 2, "Capsule");
    }

    /// <summary>Latitude/longitude sphere split at the equator by a straight part <paramref name="middle"/> long.</summary>
    private static Mesh Rounded(float radius, float middle, int segments, int rings, string name)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1));
        var b = new MeshBuilder();
        var totalHeight = 2f * radius + middle;
        var rowStart = new List<int>();
        var rowCenters = new List<Vector3>();
        void AddRing(float theta, float yOffset)
        {
            rowStart.Add(b.VertexCount);
            var center = new Vector3(0, yOffset, 0);
            rowCenters.Add(center);
            for (var j = 0; j <= segments; j++)
            {
                var phi = j * 2f * MathF.PI / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = center + n * radius;
                b.AddVertex(p, n, new Vector2(1f - (float)j / segments, (p.Y + totalHeight * 0.5f) / totalHeight));
            }
        }
        var half = rings / 2;
        for (var i = 0; i <= half; i++) AddRing(i * MathF.PI / rings, middle * 0.5f);
        for (var i = half; i <= rings; i++) AddRing(i * MathF.PI / rings, -middle * 0.5f);
        for (var r = 0; r + 1 < rowStart.Count; r++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a = rowStart[r] + j, c = rowStart[r + 1] + j;
                var outward = b._normals[a] + b._normals[c + 1];
                if (outward.LengthSquared() < 1e-8f) outward = b._normals[a];
                AddQuadTriangles(b, a, a + 1, c + 1, c, outward);
            }
        }
        return b.Build(name);
    }

    private static void AddQuadTriangles(MeshBuilder b, int a, int bIndex, int c, int d, Vector3 outward)
    {
        if (!Degenerate(b, a, bIndex, c)) b.AddTriangle(a, bIndex, c, outward);
        if (!Degenerate(b, a, c, d)) b.AddTriangle(a, c, d, outward);
    }

    private static bool Degenerate(MeshBuilder b, int a, int c, int d) =>
        Vector3.Cross(b._vertices[c] - b._vertices[a], b._vertices[d] - b._vertices[a]).LengthSquared() < 1e-14f;

    /// <summary>
    /// A ring in the XY plane around the Z axis: <paramref name="radius"/> to the middle of the tube,
    /// <paramref name="tubeRadius"/> for the tube, <paramref name="segments"/> around the ring and
    /// <paramref name="sides"/> around the tube.
    /// </summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments, int sides)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        var row = sides + 1;
        for (var i = 0; i <= segments; i++)
        {
            var phi = i * 2f * MathF.PI / segments;
            var axis = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
            for (var j = 0; j <= sides; j++)
            {
                var theta = j * 2f * MathF.PI / sides;
                var n = axis * MathF.Cos(theta) + Vector3.UnitZ * MathF.Sin(theta);
                b.AddVertex(axis * radius + n * tubeRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                int a = i * row + j, c = (i + 1) * row + j;
                AddQuadTriangles(b, a, a + 1, c + 1, c, b._normals[a] + b._normals[c + 1]);
            }
        }
        return b.Build("Torus");
    }

    /// <summary>A five-pointed star in the XY plane, point up (+Y), extruded <paramref name="depth"/> along Z.</summary>
    public static Mesh Star(float outer, float inner, float depth)
    {
        var b = new MeshBuilder();
        var corners = new Vector3[10];
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0f);
        }
        var h = depth * 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var normal = new Vector3(0f, 0f, side);
            var centre = b.AddVertex(new Vector3(0f, 0f, side * h), normal, new Vector2(0.5f, 0.5f));
            var rim = new int[10];
            for (var i = 0; i < 10; i++)
                rim[i] = b.AddVertex(corners[i] + normal * h, normal, new Vector2(0.5f + corners[i].X, 0.5f + corners[i].Y));
            for (var i = 0; i < 10; i++) b.AddTriangle(centre, rim[i], rim[(i + 1) % 10], normal);
        }
        for (var i = 0; i < 10; i++)
        {
            var p0 = corners[i];
            var p1 = corners[(i + 1) % 10];
            var edge = p1 - p0;
            var outward = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            if (Vector3.Dot(outward, p0 + p1) < 0f) outward = -outward;
            var a0 = b.AddVertex(p0 - Vector3.UnitZ * h, outward, new Vector2(0, 0));
            var a1 = b.AddVertex(p1 - Vector3.UnitZ * h, outward, new Vector2(1, 0));
            var a2 = b.AddVertex(p1 + Vector3.UnitZ * h, outward, new Vector2(1, 1));
            var a3 = b.AddVertex(p0 + Vector3.UnitZ * h, outward, new Vector2(0, 1));
            AddQuadTriangles(b, a0, a1, a2, a3, outward);
        }
        return b.Build("Star");
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var h = height * 0.5f;
        var top = new int[segments + 1];
        var bottom = new int[segments + 1];
        for (var j = 0; j <= segments; j++)
        {
            var phi = j * 2f * MathF.PI / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            top[j] = b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2(1f - (float)j / segments, 1));
            bottom[j] = b.AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2(1f - (float)j / segments, 0));
        }
        for (var j = 0; j < segments; j++)
        {
            var outward = b._normals[top[j]] + b._normals[top[j + 1]];
            AddQuadTriangles(b, top[j], top[j + 1], bottom[j + 1], bottom[j], outward);
        }
        foreach (var (y, normal) in new[] { (h, Vector3.UnitY), (-h, -Vector3.UnitY) })
        {
            var center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            var rim = new int[segments + 1];
            for (var j = 0; j <= segments; j++)
            {
                var phi = j * 2f * MathF.PI / segments;
                var (cos, sin) = (MathF.Cos(phi), MathF.Sin(phi));
                rim[j] = b.AddVertex(new Vector3(cos * radius, y, sin * radius), normal, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
            }
            for (var j = 0; j < segments; j++) b.AddTriangle(center, rim[j], rim[j + 1], normal);
        }
        return b.Build("Cylinder");
    }

    /// <summary>
    /// A square piece of the ground drawn from the same <see cref="Physics.HeightField"/> a
    /// <see cref="Physics.TerrainCollider"/> uses: the cells [<paramref name="firstColumn"/>, +<paramref name="cells"/>)
    /// × [<paramref name="firstRow"/>, +<paramref name="cells"/>), laid out from <paramref name="origin"/> along +X and
    /// +Z, with every <paramref name="stride"/>-th sample. At stride 1 each cell splits like the collider's, so every
    /// point of the drawn ground is at the collision height; coarser strides are the same ground for a distant eye.
    /// Normals and colours are the field's per sample (row-major, as the field), so pieces and their simpler versions
    /// shade alike and meet without a seam. Along every edge that has a neighbour the piece hangs a skirt
    /// <paramref name="skirtDepth"/> deep, facing out, which hides the slits where a simpler neighbour's straight
    /// edge misses this piece's finer one.
    /// </summary>
    public static Mesh TerrainPiece(Physics.HeightField field, Vector3 origin, Vector3[] sampleNormals, Color32[]? sampleColors,
        int firstColumn, int firstRow, int cells, int stride, float skirtDepth, string name = "Ground")
    {
        if (cells < 1 || stride < 1 || cells % stride != 0 || firstColumn < 0 || firstRow < 0 ||
            firstColumn + cells >= field.SamplesX || firstRow + cells >= field.SamplesZ)
            throw new ArgumentOutOfRangeException(nameof(cells), "The piece must lie inside the height field, its side a whole number of strides.");
        var side = cells / stride + 1;
        var cs = field.CellSize;
        var skirts = new[]
        {
            // each edge's samples in order left to right as seen from outside the piece, and whether a neighbour is there
            (Edge: Enumerable.Range(0, side).Select(i => (i, 0)).ToArray(), Has: firstRow > 0),                                           // −Z
            (Edge: Enumerable.Range(0, side).Select(i => (side - 1, i)).ToArray(), Has: firstColumn + cells < field.SamplesX - 1),       // +X
            (Edge: Enumerable.Range(0, side).Select(i => (side - 1 - i, side - 1)).ToArray(), Has: firstRow + cells < field.SamplesZ - 1), // +Z
            (Edge: Enumerable.Range(0, side).Select(i => (0, side - 1 - i)).ToArray(), Has: firstColumn > 0),                             // −X
        };
        var skirtCount = skirts.Count(k => k.Has);
        var count = side * side + skirtCount * side;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        var colors = sampleColors != null ? new Color32[count] : null;
        void Put(int i, int c, int r, float drop)
        {
            int fc = firstColumn + c * stride, fr = firstRow + r * stride;
            var sample = fr * field.SamplesX + fc;
            vertices[i] = origin + new Vector3(fc * cs, field[fc, fr] - drop, fr * cs);
            normals[i] = sampleNormals[sample];
            uv[i] = new Vector2((float)fc / (field.SamplesX - 1), (float)fr / (field.SamplesZ - 1));
            if (colors != null) colors[i] = sampleColors![sample];
        }
        for (var r = 0; r < side; r++)
            for (var c = 0; c < side; c++)
                Put(r * side + c, c, r, 0f);
        var ground = GroundGridTriangles(side, side);
        var triangles = new int[ground.Length + skirtCount * (side - 1) * 6];
        ground.CopyTo(triangles, 0);
        var next = side * side;
        var t = ground.Length;
        foreach (var (edge, has) in skirts)
        {
            if (!has) continue;
            for (var i = 0; i < side; i++) Put(next + i, edge[i].Item1, edge[i].Item2, skirtDepth);
            for (var i = 0; i + 1 < side; i++)
            {
                int top0 = edge[i].Item2 * side + edge[i].Item1, top1 = edge[i + 1].Item2 * side + edge[i + 1].Item1;
                int bottom0 = next + i, bottom1 = next + i + 1;
                // clockwise seen from outside: along the top edge, then down
                triangles[t++] = top0;
                triangles[t++] = top1;
                triangles[t++] = bottom1;
                triangles[t++] = top0;
                triangles[t++] = bottom1;
                triangles[t++] = bottom0;
            }
            next += side;
        }
        var mesh = new Mesh(name);
        mesh.Set(vertices, triangles, normals, uv, colors);
        return mesh;
    }

    /// <summary>
    /// How far the simpler versions (every <paramref name="strides"/>-th sample) of a run of the field's samples
    /// stray from it at most: the depth a skirt along that run needs.
    /// </summary>
    public static float TerrainEdgeError(Physics.HeightField field, int column, int row, int stepColumn, int stepRow, int cells, IEnumerable<int> strides)
    {
        var error = 0f;
        foreach (var stride in strides)
        {
            for (var i = 0; i < cells; i += stride)
            {
                var a = field[column + i * stepColumn, row + i * stepRow];
                var b = field[column + (i + stride) * stepColumn, row + (i + stride) * stepRow];
                for (var k = 1; k < stride; k++)
                {
                    var straight = a + (b - a) * k / stride;
                    error = MathF.Max(error, MathF.Abs(field[column + (i + k) * stepColumn, row + (i + k) * stepRow] - straight));
                }
            }
        }
        return error;
    }

    /// <summary>Per-sample normals of a height field, from the slopes to its neighbours (edges clamped).</summary>
    public static Vector3[] TerrainNormals(Physics.HeightField field)
    {
        var cs = field.CellSize;
        var normals = new Vector3[field.SamplesX * field.SamplesZ];
        float H(int c, int r) => field[Math.Clamp(c, 0, field.SamplesX - 1), Math.Clamp(r, 0, field.SamplesZ - 1)];
        Parallel.For(0, field.SamplesZ, r =>
        {
            for (var c = 0; c < field.SamplesX; c++)
                normals[r * field.SamplesX + c] = Vector3.Normalize(new Vector3((H(c - 1, r) - H(c + 1, r)) / (2f * cs), 1f, (H(c, r - 1) - H(c, r + 1)) / (2f * cs)));
        });
        return normals;
    }

    /// <summary>
    /// Terrain from a height field of <paramref name="columns"/> × <paramref name="rows"/> samples (row-major,
    /// row 0 at −Z), spanning <paramref name="width"/> × <paramref name="length"/> centred on the origin.
    /// Vertex colours come from <paramref name="colorOf"/> (height, normal) when given.
    /// </summary>
    public static Mesh Terrain(float[] heights, int columns, int rows, float width, float length,
        Func<float, Vector3, Color32>? colorOf, string name = "Terrain") =>
        TerrainRegion(heights, columns, rows, width, length, 0, 0, columns, rows, colorOf, name);

    /// <summary>
    /// The part of a terrain from sample (<paramref name="firstColumn"/>, <paramref name="firstRow"/>),
    /// <paramref name="regionColumns"/> × <paramref name="regionRows"/> samples, placed where it lies in the whole
    /// field and shaded with the whole field's slopes, so neighbouring parts meet without seams.
    /// </summary>
    public static Mesh TerrainRegion(float[] heights, int columns, int rows, float width, float length,
        int firstColumn, int firstRow, int regionColumns, int regionRows, Func<float, Vector3, Color32>? colorOf,
        string name = "Terrain")
    {
        if (columns < 2 || rows < 2) throw new ArgumentException("A height field needs at least 2 × 2 samples.");
        if (heights.Length != columns * rows) throw new ArgumentException($"Height field has {heights.Length} samples, expected {columns * rows}.");
        if (regionColumns < 2 || regionRows < 2 || firstColumn < 0 || firstRow < 0 ||
            firstColumn + regionColumns > columns || firstRow + regionRows > rows)
            throw new ArgumentException("The terrain region lies outside the height field.");
        var dx = width / (columns - 1);
        var dz = length / (rows - 1);
        var count = regionColumns * regionRows;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        var colors = colorOf != null ? new Color32[count] : null;
        float H(int c, int r) => heights[Math.Clamp(r, 0, rows - 1) * columns + Math.Clamp(c, 0, columns - 1)];
        for (var rr = 0; rr < regionRows; rr++)
        {
            for (var cc = 0; cc < regionColumns; cc++)
            {
                int r = firstRow + rr, c = firstColumn + cc;
                var i = rr * regionColumns + cc;
                var h = heights[r * columns + c];
                vertices[i] = new Vector3(-width * 0.5f + c * dx, h, -length * 0.5f + r * dz);
                var n = Vector3.Normalize(new Vector3(
                    (H(c - 1, r) - H(c + 1, r)) / (2f * dx), 1f, (H(c, r - 1) - H(c, r + 1)) / (2f * dz)));
                normals[i] = n;
                uv[i] = new Vector2((float)c / (columns - 1), (float)r / (rows - 1));
                if (colors != null) colors[i] = colorOf!(h, n);
            }
        }
        var mesh = new Mesh(name);
        mesh.Set(vertices, GroundGridTriangles(regionColumns, regionRows), normals, uv, colors);
        return mesh;
    }

    /// <summary>
    /// Triangles over a row-major grid of <paramref name="columns"/> × <paramref name="rows"/> vertices (row r
    /// further along +Z than row r − 1). Each cell splits along (x + 1, z)–(x, z + 1), as the physics height
    /// field does, so drawn ground and collision ground are the same triangles; clockwise seen from +Y.
    /// </summary>
    private static int[] GroundGridTriangles(int columns, int rows)
    {
        var triangles = new int[(columns - 1) * (rows - 1) * 6];
        var t = 0;
        for (var r = 0; r + 1 < rows; r++)
        {
            for (var c = 0; c + 1 < columns; c++)
            {
                var a = r * columns + c; // (x, z)
                var right = a + 1; // (x + 1, z)
                var up = a + columns; // (x, z + 1)
                var diag = up + 1;
                triangles[t++] = a;
                triangles[t++] = up;
                triangles[t++] = right;
                triangles[t++] = right;
                triangles[t++] = up;
                triangles[t++] = diag;
            }
        }
        return triangles;
    }
}
