using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Rendering;

/// <summary>A lake carved into a <see cref="ProceduralTerrain"/>: a basin whose water stands at <see cref="Level"/>.</summary>
public sealed class TerrainLake
{
    /// <summary>Centre in the terrain's local (x, z).</summary>
    public Vector2 Center { get; set; }
    public float Radius { get; set; } = 300f;

    /// <summary>Height of the water surface (local).</summary>
    public float Level { get; set; }
    public float Depth { get; set; } = 10f;
}

/// <summary>
/// Ground made on wake from a seeded value-noise height field: hills, optional rim mountains, a sea beyond a
/// wavy coast line and lakes in basins, with one flat rectangle (the airfield) held exactly at
/// <see cref="Elevation"/>. One <see cref="HeightField"/> feeds both the drawn mesh and, with
/// <see cref="Collision"/>, the <see cref="TerrainCollider"/> on the same node, split into the same triangles,
/// so what is drawn is where the ground is. Water surfaces (sea, lakes) are child nodes on the water layer.
/// The terrain is centred on its node; <see cref="HeightAt"/> reads the surface in local (x, z).
/// </summary>
public sealed class ProceduralTerrain : Component, IWaterSurface
{
    private const float CoastSlope = 0.04f;
    private HeightField? _field;
    private float _originX;
    private float _originZ;

    public float Size { get; set; } = 2000f;
    public int Resolution { get; set; } = 128;
    public float MaxHeight { get; set; } = 120f;

    /// <summary>Size of the noise's largest hills in metres.</summary>
    public float FeatureSize { get; set; } = 400f;
    public int Seed { get; set; } = 7;

    /// <summary>Height of the flat rectangle and of the plain the hills stand on.</summary>
    public float Elevation { get; set; }

    /// <summary>Centre (x, z) of the flat rectangle.</summary>
    public Vector2 FlatCenter { get; set; }

    /// <summary>
    /// Half width (X) and half length (Z) of the flat rectangle at <see cref="Elevation"/>. The ground is exactly
    /// flat over every cell wholly inside it, so keep what must stand level a cell in from its edge.
    /// </summary>
    public Vector2 FlatArea { get; set; } = new(60f, 700f);

    /// <summary>Distance over which the ground rises from the flat rectangle to the full hills.</summary>
    public float Blend { get; set; } = 250f;

    /// <summary>Extra height of the mountains towards the edge of the map (0 for none).</summary>
    public float EdgeHeight { get; set; }

    /// <summary>
    /// Direction (x, z) from the centre towards the sea; zero for no sea. The open sea beyond the map's edge is
    /// drawn on that side, so the direction is best along an axis.
    /// </summary>
    public Vector2 CoastDirection { get; set; }

    /// <summary>Distance of the coast line from the centre along <see cref="CoastDirection"/>.</summary>
    public float CoastDistance { get; set; } = 1000f;

    /// <summary>How far the coast line wanders to and fro.</summary>
    public float CoastWiggle { get; set; } = 250f;
    public float SeaLevel { get; set; }
    public float SeaDepth { get; set; } = 30f;
    public List<TerrainLake> Lakes { get; set; } = new();

    /// <summary>Adds (or fills) a <see cref="TerrainCollider"/> on the node from the same height field.</summary>
    public bool Collision { get; set; } = true;

    /// <summary>Makes the sea and lake surfaces as child nodes.</summary>
    public bool Water { get; set; } = true;

    /// <summary>Layer of the water surfaces (the built-in "Water" layer).</summary>
    public int WaterLayer { get; set; } = LayerMask.WaterLayer;

    public Color LowColor { get; set; } = new(0.29f, 0.47f, 0.2f);
    public Color MeadowColor { get; set; } = new(0.42f, 0.55f, 0.25f);
    public Color HighColor { get; set; } = new(0.5f, 0.45f, 0.36f);
    public Color PeakColor { get; set; } = new(0.93f, 0.94f, 0.96f);
    public Color SlopeColor { get; set; } = new(0.45f, 0.42f, 0.38f);
    public Color SandColor { get; set; } = new(0.76f, 0.7f, 0.52f);
    public Color ShallowWaterColor { get; set; } = new(0.2f, 0.5f, 0.56f);
    public Color DeepWaterColor { get; set; } = new(0.07f, 0.22f, 0.38f);

    /// <summary>Metres a side of the tiled grain drawn over the ground colours up close (0: none).</summary>
    public float DetailTile { get; set; }

    /// <summary>How much the grain brightens and darkens the ground (0..1).</summary>
    public float DetailStrength { get; set; } = 0.14f;

    /// <summary>Colours of the fields on the low land (none: no fields).</summary>
    public List<Color> FieldColors { get; set; } =
    [
        new(0.72f, 0.66f, 0.36f), new(0.55f, 0.45f, 0.3f), new(0.5f, 0.62f, 0.3f), new(0.62f, 0.6f, 0.32f), new(0.36f, 0.5f, 0.22f),
    ];

    /// <summary>Cells along a side of one drawn piece of ground; pieces are culled and simplified one by one.</summary>
    public int PieceCells { get; set; } = 32;

    /// <summary>
    /// Distance from which a piece is drawn with every other sample; from twice it with every fourth, from four
    /// times it with every eighth (fog hides the difference well before).
    /// </summary>
    public float LodDistance { get; set; } = 1200f;

    /// <summary>The drawn pieces of ground (child nodes "Ground x,z"), each with its simpler versions.</summary>
    public IReadOnlyList<MeshRenderer> Pieces => _pieces;

    private readonly List<MeshRenderer> _pieces = new();
    private int _piecesX;
    private int _pieceCells;

    /// <summary>The ground heights the mesh and the collider share (null before the build).</summary>
    public HeightField? Field => _field;

    protected internal override void Awake() => Build();

    protected internal override void OnEnable()
    {
        if (Water) PhysicsWorld.Of(this).AddWaterSurface(this);
    }

    protected internal override void OnDisable() => PhysicsWorld.Of(this).RemoveWaterSurface(this);

    /// <summary>The sea or a lake over the world point (x, z): floats float on it (the node's pose applied).</summary>
    public bool TryGetWaterLevel(float x, float z, out float level)
    {
        var local = Node.InverseTransformPoint(new Vector3(x, 0f, z));
        if (_field != null && WaterLevelAt(local.X, local.Z) is { } l)
        {
            level = Node.TransformPoint(new Vector3(local.X, l, local.Z)).Y;
            return true;
        }
        level = 0f;
        return false;
    }

    /// <summary>Makes the height field, the mesh, the collider and the water again from the current settings.</summary>
    public void Build()
    {
        var samples = Math.Clamp(Resolution, 2, 1024) + 1;
        var cell = Size / (samples - 1);
        _originX = -Size * 0.5f;
        _originZ = -Size * 0.5f;
        var heights = new float[samples * samples];
        // rows on several threads: every sample depends only on the settings and its own place
        Parallel.For(0, samples, r =>
        {
            for (var c = 0; c < samples; c++)
                heights[r * samples + c] = SurfaceHeight(_originX + c * cell, _originZ + r * cell);
        });
        _field = new HeightField(samples, samples, cell, heights);
        var origin = new Vector3(_originX, 0f, _originZ);
        BuildPieces(origin);
        if (Collision)
        {
            var collider = Node.GetComponent<TerrainCollider>() ?? Node.AddComponent<TerrainCollider>();
            collider.Center = origin;
            collider.HeightField = _field;
        }
        if (Water) BuildWater();
    }

    /// <summary>Height of the drawn ground under local (x, z), read off the nearest pieces' triangles (for checks).</summary>
    public float? DrawnHeightAt(float x, float z)
    {
        if (_field == null || _pieces.Count == 0) return null;
        var span = _pieceCells * _field.CellSize;
        var px = Math.Clamp((int)MathF.Floor((x - _originX) / span), 0, _piecesX - 1);
        var pz = Math.Clamp((int)MathF.Floor((z - _originZ) / span), 0, _pieces.Count / _piecesX - 1);
        return _pieces[pz * _piecesX + px].Mesh?.SurfaceHeightAt(x, z);
    }

    /// <summary>
    /// The ground as square pieces (child nodes), each with versions of every second, fourth and eighth sample for
    /// the distance; normals and colours are worked out once per sample and shared by all of them.
    /// </summary>
    private void BuildPieces(Vector3 origin)
    {
        var field = _field!;
        for (var i = Node.ChildCount - 1; i >= 0; i--)
            if (Node.GetChild(i).Name.StartsWith("Ground ", StringComparison.Ordinal)) Node.DestroyImmediate(Node.GetChild(i));
        _pieces.Clear();
        var normals = MeshBuilder.TerrainNormals(field);
        var colors = new Color32[normals.Length];
        Parallel.For(0, field.SamplesZ, r =>
        {
            for (var c = 0; c < field.SamplesX; c++)
            {
                var i = r * field.SamplesX + c;
                colors[i] = ColorOf(origin + new Vector3(c * field.CellSize, field[c, r], r * field.CellSize), normals[i]);
            }
        });
        var cells = field.SamplesX - 1;
        _pieceCells = Math.Clamp(PieceCells, 1, cells);
        // pieces of equal size: the side is the largest divisor of the field's cells not above the one asked for
        while (cells % _pieceCells != 0) _pieceCells--;
        _piecesX = cells / _pieceCells;
        var strides = new[] { 1, 2, 4, 8 }.Where(s => _pieceCells % s == 0).ToArray();
        var meshes = new Mesh[_piecesX * _piecesX][];
        Parallel.For(0, meshes.Length, p =>
        {
            int x0 = p % _piecesX * _pieceCells, z0 = p / _piecesX * _pieceCells;
            // one skirt depth for every version: the most any version strays from the finest along any edge
            var depth = 0.5f + MathF.Max(
                MathF.Max(MeshBuilder.TerrainEdgeError(field, x0, z0, 1, 0, _pieceCells, strides), MeshBuilder.TerrainEdgeError(field, x0, z0 + _pieceCells, 1, 0, _pieceCells, strides)),
                MathF.Max(MeshBuilder.TerrainEdgeError(field, x0, z0, 0, 1, _pieceCells, strides), MeshBuilder.TerrainEdgeError(field, x0 + _pieceCells, z0, 0, 1, _pieceCells, strides)));
            meshes[p] = strides.Select(s => MeshBuilder.TerrainPiece(field, origin, normals, colors, x0, z0, _pieceCells, s, depth,
                $"Ground {p % _piecesX},{p / _piecesX}")).ToArray();
        });
        var own = Node.GetComponent<MeshRenderer>();
        var material = DetailTile > 0f ? DetailMaterial() : own?.SharedMaterial ?? new Material { Name = "Terrain", Color = Color.White };
        if (own != null) own.Mesh = null; // the pieces draw the ground
        for (var p = 0; p < meshes.Length; p++)
        {
            var piece = Node.Create($"Ground {p % _piecesX},{p / _piecesX}", Node);
            piece.Layer = Node.Layer;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[p][0];
            renderer.SharedMaterial = material;
            renderer.Lods = meshes[p].Skip(1).Select((m, k) => new MeshLod(m, LodDistance * (1 << k))).ToArray();
            _pieces.Add(renderer);
        }
    }

    /// <summary>A material whose texture is a seamless grain of grass tufts and earth, tiled every <see cref="DetailTile"/> metres.</summary>
    private Material DetailMaterial()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, mipMaps: true) { Name = "Terrain detail", WrapMode = TextureWrapMode.Repeat };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // noise on lattices that divide the tile, so the grain repeats without a seam
                var coarse = TiledNoise(x, y, size, 8, Seed + 301);
                var fine = TiledNoise(x, y, size, 32, Seed + 307);
                var speck = Hash(x, y, Seed + 311);
                var v = 0.45f * coarse + 0.35f * fine + 0.2f * speck;
                var shade = 1f + DetailStrength * (v - 0.5f) * 2f;
                var warm = 1f + DetailStrength * 0.35f * (coarse - 0.5f);
                pixels[y * size + x] = (Color32)new Color(Mathf.Clamp01(shade * warm * 0.92f), Mathf.Clamp01(shade * 0.92f), Mathf.Clamp01(shade / warm * 0.92f));
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        var tiles = Size / DetailTile;
        return new Material { Name = "Terrain", Color = Color.White, MainTexture = texture, MainTextureScale = new Vector2(tiles, tiles) };
    }

    private static float TiledNoise(int x, int y, int size, int cells, int seed)
    {
        var fx = (float)x * cells / size;
        var fy = (float)y * cells / size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float H(int i, int j) => Hash(i % cells, j % cells, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(H(x0, y0), H(x0 + 1, y0), tx), Mathf.LerpUnclamped(H(x0, y0 + 1), H(x0 + 1, y0 + 1), tx), ty);
    }

    // ------------------------------------------------------------------ the surface

    /// <summary>
    /// The generator's ground height at local (x, z), before sampling: exactly <see cref="Elevation"/> inside
    /// the flat rectangle, else the hills, the coast and the lake basins blended in.
    /// </summary>
    public float SurfaceHeight(float x, float z)
    {
        var dx = MathF.Max(0f, MathF.Abs(x - FlatCenter.X) - FlatArea.X);
        var dz = MathF.Max(0f, MathF.Abs(z - FlatCenter.Y) - FlatArea.Y);
        var outside = MathF.Sqrt(dx * dx + dz * dz);
        var rise = Blend > 0f ? Mathf.Clamp01(outside / Blend) : outside > 0f ? 1f : 0f;
        rise = rise * rise * (3f - 2f * rise);
        if (rise <= 0f) return Elevation;
        var natural = NaturalHeight(x, z);
        return Elevation + (natural - Elevation) * rise;
    }

    private float NaturalHeight(float x, float z)
    {
        var n = Fbm(x, z, 1f / MathF.Max(1f, FeatureSize), Seed);
        var shaped = Mathf.Clamp01((n - 0.3f) / 0.45f);
        var h = Elevation + MaxHeight * MathF.Pow(shaped, 1.3f);
        if (EdgeHeight > 0f && Size > 0f)
        {
            var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / (Size * 0.5f);
            var e = Mathf.Clamp01((edge - 0.72f) / 0.26f);
            h += EdgeHeight * e * e * (3f - 2f * e) * (0.55f + 0.45f * n);
        }
        var coast = CoastDistanceAt(x, z);
        if (coast is { } s)
        {
            // the land falls to the shore at the coast line and on to the sea floor beyond it
            var cap = s < 0f ? SeaLevel - s * CoastSlope : SeaLevel - MathF.Min(SeaDepth, s * CoastSlope * 1.5f);
            h = MathF.Min(h, cap);
        }
        foreach (var lake in Lakes)
        {
            if (lake.Radius <= 0f) continue;
            var d = LakeDistance(lake, x, z);
            var r = lake.Radius;
            var basin = d < r
                ? lake.Level - lake.Depth * MathF.Sqrt(Mathf.Clamp01(1f - d / r))
                : lake.Level + (d - r) * 0.06f;
            h = MathF.Min(h, basin);
        }
        return h;
    }

    /// <summary>Signed distance past the (wavy) coast line, positive out at sea; null without a sea.</summary>
    private float? CoastDistanceAt(float x, float z)
    {
        if (CoastDirection.LengthSquared() < 1e-8f) return null;
        var dir = Vector2.Normalize(CoastDirection);
        var along = -dir.Y * x + dir.X * z;
        var wiggle = (ValueNoise(along / 900f, 0.5f, Seed + 907) - 0.5f) * 2f * CoastWiggle
                     + (ValueNoise(along / 260f, 3.5f, Seed + 911) - 0.5f) * CoastWiggle * 0.5f;
        return dir.X * x + dir.Y * z - CoastDistance + wiggle;
    }

    private float LakeDistance(TerrainLake lake, float x, float z)
    {
        var d = Vector2.Distance(new Vector2(x, z), lake.Center);
        var wobble = (ValueNoise(x / (lake.Radius * 0.6f), z / (lake.Radius * 0.6f), Seed + 503) - 0.5f) * 0.35f * lake.Radius;
        return MathF.Max(0f, d + wobble);
    }

    /// <summary>Height of the drawn and the collision ground under local (x, z), clamped to the edges.</summary>
    public float HeightAt(float x, float z)
    {
        if (_field == null) return SurfaceHeight(x, z);
        return _field.SampleHeight(x - _originX, z - _originZ);
    }

    /// <summary>Ground height under a world point (the node's pose applied; the terrain is not rotated in practice).</summary>
    public float WorldHeightAt(Vector3 world)
    {
        var local = Node.InverseTransformPoint(world);
        var p = Node.TransformPoint(new Vector3(local.X, HeightAt(local.X, local.Z), local.Z));
        return p.Y;
    }

    /// <summary>True inside the flat rectangle.</summary>
    public bool IsFlat(float x, float z) =>
        MathF.Abs(x - FlatCenter.X) <= FlatArea.X && MathF.Abs(z - FlatCenter.Y) <= FlatArea.Y;

    /// <summary>The water surface height over local (x, z), or null where there is no water above the ground.</summary>
    public float? WaterLevelAt(float x, float z)
    {
        var ground = HeightAt(x, z);
        float? level = null;
        if (CoastDirection.LengthSquared() > 1e-8f && ground < SeaLevel) level = SeaLevel;
        foreach (var lake in Lakes)
            if (ground < lake.Level && LakeDistance(lake, x, z) < lake.Radius * 1.2f)
                level = MathF.Max(level ?? float.MinValue, lake.Level);
        return level;
    }

    // ------------------------------------------------------------------ colours

    private Color32 ColorOf(Vector3 p, Vector3 normal)
    {
        var x = p.X;
        var z = p.Z;
        var h = p.Y;
        var above = h - Elevation;
        var patch = Fbm(x, z, 1f / 180f, Seed + 71);
        var fine = ValueNoise(x / 23f, z / 23f, Seed + 73);
        var grass = Color.Lerp(LowColor, MeadowColor, Mathf.Clamp01((patch - 0.35f) * 2.4f));
        grass = grass * (0.88f + 0.24f * fine);
        // grass up to about 110 m above the plain, then scrub and bare hillside, rock and snow on the peaks
        var c = Color.Lerp(grass, HighColor, Mathf.Clamp01((above - 110f + 40f * patch) / 120f));
        c = Color.Lerp(c, PeakColor, Mathf.Clamp01((above - 340f + 60f * fine) / 60f));
        // a patchwork of fields on the low, gentle land: crops, ploughed earth and pasture in ~200 m plots
        if (above < 60f && normal.Y > 0.985f && FieldColors.Count > 0 && !IsFlat(x, z))
        {
            var fx = x * 0.8f + z * 0.6f;
            var fz = -x * 0.6f + z * 0.8f;
            int px = (int)MathF.Floor(fx / 210f), pz = (int)MathF.Floor(fz / 160f);
            var pick = Hash(px, pz, Seed + 97);
            if (pick < 0.55f)
            {
                var crop = FieldColors[(int)(Hash(px, pz, Seed + 101) * FieldColors.Count) % FieldColors.Count];
                var fade = Mathf.Clamp01((60f - above) / 20f) * Mathf.Clamp01((normal.Y - 0.985f) / 0.008f);
                c = Color.Lerp(c, crop * (0.92f + 0.16f * fine), 0.75f * fade);
            }
        }
        var steep = Mathf.Clamp01((0.93f - normal.Y) / 0.15f);
        c = Color.Lerp(c, SlopeColor * (0.85f + 0.3f * fine), steep * 0.85f);
        var water = WaterLevelNear(x, z);
        if (water is { } level)
        {
            var dry = h - level;
            if (dry < 2.5f) c = Color.Lerp(SandColor * (0.92f + 0.12f * fine), c, Mathf.Clamp01((dry - 1f) / 1.5f));
            if (dry < 0f) c = Color.Lerp(SandColor, DeepWaterColor, Mathf.Clamp01(-dry / 12f));
        }
        if (IsFlat(x, z)) c = Color.Lerp(c, MeadowColor * 1.05f, 0.35f);
        return (Color32)(c with { A = 1f });
    }

    /// <summary>The level of the water a point is near (sea or lake), for beaches; null far from water.</summary>
    private float? WaterLevelNear(float x, float z)
    {
        float? level = null;
        if (CoastDistanceAt(x, z) is { } s && s > -400f) level = SeaLevel;
        foreach (var lake in Lakes)
            if (LakeDistance(lake, x, z) < lake.Radius * 1.4f) level = lake.Level;
        return level;
    }

    // ------------------------------------------------------------------ water

    private void BuildWater()
    {
        for (var i = Node.ChildCount - 1; i >= 0; i--)
        {
            var child = Node.GetChild(i);
            if (child.Name == "Sea" || child.Name.StartsWith("Lake ", StringComparison.Ordinal)) Node.DestroyImmediate(child);
        }
        if (CoastDirection.LengthSquared() > 1e-8f) AddWaterNode("Sea", SeaMesh());
        for (var i = 0; i < Lakes.Count; i++)
            if (Lakes[i].Radius > 0f) AddWaterNode($"Lake {i + 1}", LakeMesh(Lakes[i]));
    }

    private void AddWaterNode(string name, Mesh mesh)
    {
        var node = Node.Create(name, Node);
        node.Layer = WaterLayer;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.CastShadows = false;
        renderer.SharedMaterial = new Material { Name = "Water", Color = Color.White };
    }

    /// <summary>A grid over the map coloured by the depth below it, with a skirt out to the horizon.</summary>
    private Mesh SeaMesh()
    {
        var b = new MeshBuilder();
        const int cells = 64;
        var step = Size / cells;
        var y = SeaLevel;
        var index = new int[(cells + 1) * (cells + 1)];
        for (var r = 0; r <= cells; r++)
        {
            for (var c = 0; c <= cells; c++)
            {
                var x = _originX + c * step;
                var z = _originZ + r * step;
                index[r * (cells + 1) + c] = b.AddVertex(new Vector3(x, y, z), Vector3.UnitY, new Vector2(x, z) / 50f, WaterColor(SeaLevel - HeightAt(x, z)));
            }
        }
        for (var r = 0; r < cells; r++)
        {
            for (var c = 0; c < cells; c++)
            {
                var a = index[r * (cells + 1) + c];
                var right = index[r * (cells + 1) + c + 1];
                var up = index[(r + 1) * (cells + 1) + c];
                var diag = index[(r + 1) * (cells + 1) + c + 1];
                // leave out cells wholly under dry land far above the sea
                var dryAll = HeightAt(_originX + c * step, _originZ + r * step) > SeaLevel + 5f &&
                             HeightAt(_originX + (c + 1) * step, _originZ + r * step) > SeaLevel + 5f &&
                             HeightAt(_originX + c * step, _originZ + (r + 1) * step) > SeaLevel + 5f &&
                             HeightAt(_originX + (c + 1) * step, _originZ + (r + 1) * step) > SeaLevel + 5f &&
                             HeightAt(_originX + (c + 0.5f) * step, _originZ + (r + 0.5f) * step) > SeaLevel + 5f;
                if (dryAll) continue;
                b.AddTriangle(a, up, right, Vector3.UnitY);
                b.AddTriangle(right, up, diag, Vector3.UnitY);
            }
        }
        // the open sea beyond the map, on the sea's side only
        var dir = Vector2.Normalize(CoastDirection);
        var deep = WaterColor(SeaDepth);
        var half = Size * 0.5f;
        const float far = 40000f;
        var normal = new Vector3(dir.X, 0f, dir.Y);
        var side = new Vector3(-dir.Y, 0f, dir.X);
        void Quad(Vector3 a, Vector3 bb, Vector3 c, Vector3 d)
        {
            var q0 = b.AddVertex(a, Vector3.UnitY, Vector2.Zero, deep);
            var q1 = b.AddVertex(bb, Vector3.UnitY, Vector2.Zero, deep);
            var q2 = b.AddVertex(c, Vector3.UnitY, Vector2.Zero, deep);
            var q3 = b.AddVertex(d, Vector3.UnitY, Vector2.Zero, deep);
            b.AddTriangle(q0, q1, q2, Vector3.UnitY);
            b.AddTriangle(q0, q2, q3, Vector3.UnitY);
        }
        var level = new Vector3(0f, y, 0f);
        var shore = MathF.Max(0f, CoastDistance - 2f * CoastWiggle);
        // beyond the map's sea edge, and the two strips beside the map from the shore outwards
        Quad(level + normal * half - side * far, level + normal * half + side * far,
            level + normal * far + side * far, level + normal * far - side * far);
        Quad(level + normal * shore + side * half, level + normal * half + side * half,
            level + normal * half + side * far, level + normal * shore + side * far);
        Quad(level + normal * shore - side * far, level + normal * half - side * far,
            level + normal * half - side * half, level + normal * shore - side * half);
        return b.Build("Sea");
    }

    /// <summary>A disc of rings at the lake's level, a little wider than its shore line.</summary>
    private Mesh LakeMesh(TerrainLake lake)
    {
        var b = new MeshBuilder();
        const int segments = 48;
        const int rings = 8;
        var outer = lake.Radius * 1.3f;
        var center = b.AddVertex(new Vector3(lake.Center.X, lake.Level, lake.Center.Y), Vector3.UnitY, Vector2.Zero,
            WaterColor(lake.Level - HeightAt(lake.Center.X, lake.Center.Y)));
        var previous = new int[segments];
        var current = new int[segments];
        for (var ring = 1; ring <= rings; ring++)
        {
            var radius = outer * ring / rings;
            for (var s = 0; s < segments; s++)
            {
                var angle = s * MathF.Tau / segments;
                var x = lake.Center.X + MathF.Cos(angle) * radius;
                var z = lake.Center.Y + MathF.Sin(angle) * radius;
                current[s] = b.AddVertex(new Vector3(x, lake.Level, z), Vector3.UnitY, new Vector2(x, z) / 50f,
                    WaterColor(lake.Level - HeightAt(x, z)));
            }
            for (var s = 0; s < segments; s++)
            {
                var n = (s + 1) % segments;
                if (ring == 1) b.AddTriangle(center, current[s], current[n], Vector3.UnitY);
                else
                {
                    b.AddTriangle(previous[s], current[s], current[n], Vector3.UnitY);
                    b.AddTriangle(previous[s], current[n], previous[n], Vector3.UnitY);
                }
            }
            (previous, current) = (current, previous);
        }
        return b.Build($"Lake");
    }

    private Color32 WaterColor(float depth)
    {
        var t = Mathf.Clamp01(depth / 14f);
        return (Color32)(Color.Lerp(ShallowWaterColor, DeepWaterColor, MathF.Sqrt(t)) with { A = 1f });
    }

    // ------------------------------------------------------------------ noise

    /// <summary>Four octaves of value noise in 0..1.</summary>
    private static float Fbm(float x, float z, float frequency, int seed)
    {
        var n = 0f;
        var amplitude = 1f;
        var total = 0f;
        for (var octave = 0; octave < 4; octave++)
        {
            n += amplitude * ValueNoise(x * frequency, z * frequency, seed + octave * 101);
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return n / total;
    }

    /// <summary>Smooth value noise in 0..1 on a unit lattice.</summary>
    public static float ValueNoise(float x, float z, int seed)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float tx = x - xi, tz = z - zi;
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        var a = Hash(xi, zi, seed);
        var b = Hash(xi + 1, zi, seed);
        var c = Hash(xi, zi + 1, seed);
        var d = Hash(xi + 1, zi + 1, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, tx), Mathf.LerpUnclamped(c, d, tx), tz);
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + z * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
