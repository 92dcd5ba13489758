using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyward.Platform.Mathematics;
using PlatformMesh = Skyward.Platform.Rendering.Mesh;
using PlatformTexture = Skyward.Platform.Rendering.Texture;
using PlatformTexture2D = Skyward.Platform.Rendering.Texture2D;
using PlatformRenderTexture = Skyward.Platform.Rendering.RenderTexture;
using PlatformCubemap = Skyward.Platform.Rendering.Cubemap;

namespace Skyward.Desktop.Backend;

/// <summary>
/// The graphics card's copies of meshes and textures, made on first use, remade when their version changes,
/// freed when unused for a while or destroyed. Mesh triangles are uploaded in reverse order: the world winds
/// its fronts clockwise, the card expects counter-clockwise fronts on screen.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public int Version;
        public GpuMesh Gpu = GpuMesh.Empty;
        public long LastUsed;
    }

    /// <summary>
    /// Meshes with more than twice this many triangles are cut into pieces of about this many, which the renderer
    /// skips one by one when unseen (a mesh already made as one piece of a larger whole stays whole).
    /// </summary>
    public const int PieceTriangles = 2048;

    private sealed class TextureEntry
    {
        public int Version;
        public Texture2D Gpu;
        public RenderTexture2D Target;
        public bool IsTarget;
        public long LastUsed;
    }

    private readonly Dictionary<PlatformMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PlatformTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    private long _frame;

    public GpuCache()
    {
        var white = stackalloc byte[] { 255, 255, 255, 255 };
        White = new Texture2D
        {
            Id = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        SoftDot = MakeSoftDot(64);
    }

    /// <summary>A 1 × 1 white texture for untextured surfaces.</summary>
    public Texture2D White { get; }

    /// <summary>A round spot fading to transparent at its edge, the default particle look.</summary>
    public Texture2D SoftDot { get; }

    public int MeshCount => _meshes.Count;

    public void BeginFrame() => _frame++;

    /// <summary>Keeps a mesh already on the card from being freed as unused (the levels a seen renderer is not drawing now).</summary>
    public void KeepAlive(PlatformMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry)) entry.LastUsed = _frame;
    }

    public bool TryGetMesh(PlatformMesh mesh, out GpuMesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry { Version = -1 };
            _meshes[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            entry.Gpu.Unload();
            entry.Gpu = Upload(mesh);
            entry.Version = mesh.Version;
        }
        entry.LastUsed = _frame;
        gpu = entry.Gpu;
        return gpu.Pieces.Length > 0;
    }

    private static GpuMesh Upload(PlatformMesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return GpuMesh.Empty;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : null;
        var uv = mesh.UV.Length == vertices.Length ? mesh.UV : null;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        var triangleCount = triangles.Length / 3;
        if (triangleCount <= 2 * PieceTriangles)
        {
            var (center, extents) = mesh.Bounds;
            return new GpuMesh([new GpuPiece(UploadArrays(vertices, normals, uv, colors, triangles), center, extents)], triangleCount);
        }
        // cut on a grid over the mesh's ground plan, each triangle going where its centre falls
        var (c0, e0) = mesh.Bounds;
        var min = c0 - e0;
        var size = Vector3.Max(e0 * 2f, new Vector3(1e-3f));
        var k = (int)Math.Ceiling(Math.Sqrt(triangleCount / (double)PieceTriangles));
        var cells = new List<int>[k * k];
        for (var t = 0; t < triangleCount; t++)
        {
            int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var centre = (vertices[a] + vertices[b] + vertices[c]) / 3f;
            var cx = Math.Clamp((int)((centre.X - min.X) / size.X * k), 0, k - 1);
            var cz = Math.Clamp((int)((centre.Z - min.Z) / size.Z * k), 0, k - 1);
            (cells[cz * k + cx] ??= new List<int>()).Add(t);
        }
        var pieces = new List<GpuPiece>();
        var map = new int[vertices.Length];
        Array.Fill(map, -1);
        foreach (var cell in cells)
        {
            if (cell == null) continue;
            var used = new List<int>();
            var local = new int[cell.Count * 3];
            for (var i = 0; i < cell.Count; i++)
            for (var j = 0; j < 3; j++)
            {
                var v = triangles[cell[i] * 3 + j];
                if (map[v] < 0)
                {
                    map[v] = used.Count;
                    used.Add(v);
                }
                local[i * 3 + j] = map[v];
            }
            var pv = new Vector3[used.Count];
            var pn = normals != null ? new Vector3[used.Count] : null;
            var pt = uv != null ? new Vector2[used.Count] : null;
            var pc = colors != null ? new Color32[used.Count] : null;
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (var i = 0; i < used.Count; i++)
            {
                var v = used[i];
                pv[i] = vertices[v];
                if (pn != null) pn[i] = normals![v];
                if (pt != null) pt[i] = uv![v];
                if (pc != null) pc[i] = colors![v];
                lo = Vector3.Min(lo, pv[i]);
                hi = Vector3.Max(hi, pv[i]);
                map[v] = -1;
            }
            pieces.Add(new GpuPiece(UploadArrays(pv, pn, pt, pc, local), (lo + hi) * 0.5f, (hi - lo) * 0.5f));
        }
        return new GpuMesh(pieces.ToArray(), triangleCount);
    }

    private static Raylib_cs.Mesh UploadArrays(Vector3[] vertices, Vector3[]? normals, Vector2[]? uv, Color32[]? colors, int[] triangles)
    {
        var triangleCount = triangles.Length / 3;
        // 16-bit indices hold 65 535 vertices; bigger meshes are sent as plain triangle lists
        var indexed = vertices.Length <= ushort.MaxValue;
        var count = indexed ? vertices.Length : triangleCount * 3;
        var gpu = new Raylib_cs.Mesh(count, triangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (colors != null) gpu.AllocColors();
        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        var tex = gpu.TexCoordsAs<Vector2>();
        var col = colors != null ? gpu.ColorsAs<Color32>() : default;
        // source vertex of every uploaded vertex: all of them once when indexed, else each triangle's corners
        var source = new int[count];
        if (indexed)
        {
            for (var i = 0; i < count; i++) source[i] = i;
        }
        else
        {
            for (var t = 0; t < triangleCount; t++)
            {
                source[t * 3] = triangles[t * 3];
                source[t * 3 + 1] = triangles[t * 3 + 2];
                source[t * 3 + 2] = triangles[t * 3 + 1];
            }
        }
        for (var i = 0; i < count; i++)
        {
            var s = (uint)source[i] < (uint)vertices.Length ? source[i] : 0;
            pos[i] = vertices[s];
            nor[i] = normals?[s] ?? Vector3.UnitY;
            tex[i] = uv?[s] ?? Vector2.Zero;
            if (colors != null) col[i] = colors[s];
        }
        if (indexed)
        {
            gpu.AllocIndices();
            var idx = gpu.IndicesAs<ushort>();
            for (var t = 0; t < triangleCount; t++)
            {
                idx[t * 3] = (ushort)Math.Clamp(triangles[t * 3], 0, vertices.Length - 1);
                idx[t * 3 + 1] = (ushort)Math.Clamp(triangles[t * 3 + 2], 0, vertices.Length - 1);
                idx[t * 3 + 2] = (ushort)Math.Clamp(triangles[t * 3 + 1], 0, vertices.Length - 1);
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>The card's texture for a platform texture (white when it cannot be drawn).</summary>
    public Texture2D GetTexture(PlatformTexture? texture)
    {
        if (texture == null || texture.IsDestroyed) return White;
        if (texture is PlatformRenderTexture rt) return GetTarget(rt).Texture;
        if (texture is PlatformCubemap) return White; // cube maps are sampled through GetCubemap
        if (!_textures.TryGetValue(texture, out var entry))
        {
            entry = new TextureEntry { Version = int.MinValue };
            _textures[texture] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Version != texture.Version && texture is PlatformTexture2D t2)
        {
            var pixels = t2.AppliedPixels;
            fixed (Color32* data = pixels)
            {
                if (entry.Gpu.Id != 0 && entry.Gpu.Width == t2.Width && entry.Gpu.Height == t2.Height)
                {
                    Rlgl.UpdateTexture(entry.Gpu.Id, 0, 0, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, data);
                }
                else
                {
                    if (entry.Gpu.Id != 0) Rlgl.UnloadTexture(entry.Gpu.Id);
                    entry.Gpu = new Texture2D
                    {
                        Id = Rlgl.LoadTexture(data, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, 1),
                        Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                }
            }
            if (t2.MipMaps && entry.Gpu.Id != 0)
            {
                // a texture repeated far into the distance (terrain detail) needs its smaller levels
                var gpu = entry.Gpu;
                Raylib.GenTextureMipmaps(ref gpu);
                entry.Gpu = gpu;
            }
            ApplySampling(entry.Gpu, texture);
            entry.Version = texture.Version;
        }
        return entry.Gpu.Id != 0 ? entry.Gpu : White;
    }

    private static void ApplySampling(Texture2D gpu, PlatformTexture texture)
    {
        Raylib.SetTextureWrap(gpu, texture.WrapMode == Platform.Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        // bilinear on a mipmapped texture also picks the nearest smaller level
        Raylib.SetTextureFilter(gpu, texture.FilterMode == Platform.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    /// <summary>
    /// The card's cube map for a platform cube map. The card looks faces up by its own table of directions;
    /// each of its texels is filled with the colour the cube map shows along that same world direction.
    /// </summary>
    public Texture2D GetCubemap(PlatformCubemap cube)
    {
        if (cube.IsDestroyed) return default;
        if (!_textures.TryGetValue(cube, out var entry))
        {
            entry = new TextureEntry { Version = int.MinValue };
            _textures[cube] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Version == cube.Version) return entry.Gpu;
        if (entry.Gpu.Id != 0) Rlgl.UnloadTexture(entry.Gpu.Id);
        var n = cube.Size;
        var data = new Color32[6 * n * n];
        for (var face = 0; face < 6; face++)
        for (var j = 0; j < n; j++)
        for (var i = 0; i < n; i++)
        {
            float sc = 2f * (i + 0.5f) / n - 1f, tc = 2f * (j + 0.5f) / n - 1f;
            var d = face switch
            {
                0 => new Vector3(1, -tc, -sc),
                1 => new Vector3(-1, -tc, sc),
                2 => new Vector3(sc, 1, tc),
                3 => new Vector3(sc, -1, -tc),
                4 => new Vector3(sc, -tc, 1),
                _ => new Vector3(-sc, -tc, -1),
            };
            data[(face * n + j) * n + i] = cube.Sample(d);
        }
        fixed (Color32* p = data)
        {
            entry.Gpu = new Texture2D
            {
                Id = Rlgl.LoadTextureCubemap(p, n, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        entry.Version = cube.Version;
        return entry.Gpu;
    }

    /// <summary>The drawing surface of a render texture, made (or remade after a resize) on demand.</summary>
    public RenderTexture2D GetTarget(PlatformRenderTexture texture)
    {
        if (!_textures.TryGetValue(texture, out var entry))
        {
            entry = new TextureEntry { IsTarget = true, Version = int.MinValue };
            _textures[texture] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Target.Id == 0 || entry.Target.Texture.Width != texture.Width || entry.Target.Texture.Height != texture.Height)
        {
            if (entry.Target.Id != 0) Raylib.UnloadRenderTexture(entry.Target);
            entry.Target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            texture.IsCreated = entry.Target.Id != 0;
        }
        if (entry.Version != texture.Version)
        {
            ApplySampling(entry.Target.Texture, texture);
            entry.Version = texture.Version;
        }
        return entry.Target;
    }

    /// <summary>Frees copies unused for a while, and those of destroyed textures.</summary>
    public void Evict()
    {
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var (mesh, e) in _meshes)
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(mesh);
        foreach (var (tex, e) in _textures)
            if (tex.IsDestroyed || _frame - e.LastUsed > EvictAfterFrames) _evict.Add(tex);
        foreach (var key in _evict)
        {
            if (key is PlatformMesh m)
            {
                _meshes[m].Gpu.Unload();
                _meshes.Remove(m);
            }
            else if (key is PlatformTexture t)
            {
                Free(_textures[t]);
                _textures.Remove(t);
            }
        }
    }

    private static void Free(TextureEntry e)
    {
        if (e.IsTarget && e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
        else if (e.Gpu.Id != 0) Rlgl.UnloadTexture(e.Gpu.Id);
    }

    private static Texture2D MakeSoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(1f - r, 0f, 1f);
                a = a * a * (3f - 2f * a);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }
        fixed (byte* data = pixels)
        {
            var tex = new Texture2D
            {
                Id = Rlgl.LoadTexture(data, size, size, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) e.Gpu.Unload();
        _meshes.Clear();
        foreach (var e in _textures.Values) Free(e);
        _textures.Clear();
        Rlgl.UnloadTexture(White.Id);
        Rlgl.UnloadTexture(SoftDot.Id);
    }
}

/// <summary>One uploaded part of a mesh and its bounding box (centre, half extents) in the mesh's space.</summary>
internal readonly record struct GpuPiece(Raylib_cs.Mesh Mesh, Vector3 Center, Vector3 Extents);

/// <summary>The card's copy of a mesh: one piece, or several for big meshes so unseen parts are skipped.</summary>
internal sealed class GpuMesh(GpuPiece[] pieces, int triangleCount)
{
    public static readonly GpuMesh Empty = new([], 0);

    public GpuPiece[] Pieces { get; private set; } = pieces;
    public int TriangleCount { get; } = triangleCount;

    public void Unload()
    {
        foreach (var p in Pieces)
            if (p.Mesh.VaoId != 0) Raylib.UnloadMesh(p.Mesh);
        Pieces = [];
    }
}
