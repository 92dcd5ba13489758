using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// Trees and buildings as simple shapes, placed over a <see cref="ProceduralTerrain"/> from a seed, so the
/// same seed always gives the same countryside and the content file stays small: forests where a noise says
/// so, single trees between them, and houses and barns gathered in villages. Nothing lands on water, on
/// slopes steeper than <see cref="MaxSlope"/>, in the terrain's flat rectangle (the airfield, with
/// <see cref="FlatMargin"/>) or inside an <see cref="Exclusions"/> rectangle. The shapes are merged into one
/// mesh per <see cref="ChunkSize"/> square (few draw calls, culled by distance), and with
/// <see cref="Colliders"/> each piece gets a box collider on the node's layer. Each chunk has simpler versions for
/// the distance (<see cref="LodDistance"/>).
/// </summary>
public sealed class SceneryScatter : Component
{
    private readonly List<Placed> _placed = new();
    private readonly FootprintGrid _footprints = new(32f);
    private int _trees;

    /// <summary>What was placed: foot point (terrain local), yaw, footprint and height, tree or building.</summary>
    public readonly record struct Placed(Vector3 Foot, float Yaw, Vector3 Size, bool IsTree);

    public ProceduralTerrain? Terrain { get; set; }
    public int Seed { get; set; } = 1;

    /// <summary>Half size (x, z) of the area scattered over, around the terrain's centre; zero for the whole terrain less a border.</summary>
    public Vector2 Area { get; set; }
    public int TreeCount { get; set; } = 500;
    public int BuildingCount { get; set; } = 60;
    public int VillageCount { get; set; } = 4;
    public float VillageRadius { get; set; } = 160f;

    /// <summary>Steepest ground (degrees) anything stands on.</summary>
    public float MaxSlope { get; set; } = 20f;

    /// <summary>Least height above any water surface.</summary>
    public float WaterClearance { get; set; } = 2f;

    /// <summary>Keeps this far outside the terrain's flat rectangle.</summary>
    public float FlatMargin { get; set; } = 60f;

    /// <summary>Rectangles (min x, min z, max x, max z in the terrain's local frame) kept clear.</summary>
    public List<Vector4> Exclusions { get; set; } = new();
    public float ChunkSize { get; set; } = 600f;

    /// <summary>
    /// Distance from which a chunk is drawn with simpler trees (single cones and coarse crowns, no trunks); from
    /// three times it with the simplest.
    /// </summary>
    public float LodDistance { get; set; } = 900f;
    public bool Colliders { get; set; } = true;

    public IReadOnlyList<Placed> PlacedItems => _placed;

    protected internal override void Start()
    {
        if (Terrain == null)
        {
            Diagnostics.Log.Error($"{Node.Path}: SceneryScatter has no terrain.");
            return;
        }
        if (Terrain.Field == null) Terrain.Build();
        Scatter();
        BuildMeshes();
    }

    /// <summary>Chooses every position (no meshes): repeatable for the same seed and terrain.</summary>
    public void Scatter()
    {
        _placed.Clear();
        _footprints.Clear();
        _trees = 0;
        var terrain = Terrain!;
        var area = Area.LengthSquared() > 0f ? Area : new Vector2(terrain.Size * 0.47f, terrain.Size * 0.47f);
        var random = new Random(Seed);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

        // villages first: buildings around a few dry, gentle centres
        var villages = new List<Vector2>();
        for (var attempt = 0; villages.Count < VillageCount && attempt < VillageCount * 200; attempt++)
        {
            var c = new Vector2(Next(-area.X, area.X), Next(-area.Y, area.Y));
            if (!Fits(c.X, c.Y, 25f) || villages.Exists(v => Vector2.Distance(v, c) < VillageRadius * 3f)) continue;
            villages.Add(c);
        }
        for (var attempt = 0; villages.Count > 0 && _placed.Count - _trees < BuildingCount && attempt < BuildingCount * 60; attempt++)
        {
            var village = villages[attempt % villages.Count];
            var angle = Next(0f, MathF.Tau);
            var distance = VillageRadius * MathF.Sqrt(Next(0f, 1f));
            var x = village.X + MathF.Cos(angle) * distance;
            var z = village.Y + MathF.Sin(angle) * distance;
            var barn = random.NextDouble() < 0.15;
            var size = barn
                ? new Vector3(Next(12f, 18f), Next(6f, 8f), Next(20f, 30f))
                : new Vector3(Next(6f, 10f), Next(3f, 6.5f), Next(7f, 12f));
            var radius = MathF.Max(size.X, size.Z) * 0.6f;
            if (!Fits(x, z, radius) || Overlaps(x, z, radius)) continue;
            // houses face the village centre, give or take
            var yaw = MathF.Atan2(village.X - x, village.Y - z) * Mathf.Rad2Deg + Next(-15f, 15f);
            Place(new Placed(new Vector3(x, Foot(x, z, radius), z), yaw, size, IsTree: false));
        }

        // trees: most in clumps where the forest noise is high, some alone in the fields
        var forestSeed = Seed * 31 + 5;
        for (var attempt = 0; _trees < TreeCount && attempt < TreeCount * 20; attempt++)
        {
            var cx = Next(-area.X, area.X);
            var cz = Next(-area.Y, area.Y);
            var forest = ProceduralTerrain.ValueNoise(cx / 520f, cz / 520f, forestSeed);
            var clump = forest > 0.56f ? 6 + (int)((forest - 0.56f) * 60f) : random.NextDouble() < 0.25 ? 1 : 0;
            var spread = 18f + clump * 4f;
            for (var k = 0; k < clump && _trees < TreeCount; k++)
            {
                var angle = Next(0f, MathF.Tau);
                var distance = k == 0 ? 0f : spread * MathF.Sqrt(Next(0f, 1f));
                var x = cx + MathF.Cos(angle) * distance;
                var z = cz + MathF.Sin(angle) * distance;
                var conifer = terrain.HeightAt(x, z) > terrain.Elevation + terrain.MaxHeight * 0.3f || forest > 0.68f || random.NextDouble() < 0.3;
                var height = conifer ? Next(10f, 19f) : Next(7f, 13f);
                var crown = conifer ? height * 0.26f : height * 0.4f;
                if (!Fits(x, z, crown) || Overlaps(x, z, crown * 0.6f)) continue;
                Place(new Placed(new Vector3(x, Foot(x, z, 0.5f), z), Next(0f, 360f), new Vector3(crown * 2f, height, conifer ? 1f : 0f), IsTree: true));
            }
        }
    }

    private void Place(Placed p)
    {
        _placed.Add(p);
        if (p.IsTree) _trees++;
        // the footprint others keep clear of: a tree's crown, a building's longer side
        _footprints.Add(p.Foot.X, p.Foot.Z, MathF.Max(p.Size.X, p.IsTree ? p.Size.X : p.Size.Z) * 0.5f);
    }

    /// <summary>The lowest ground under a footprint, so nothing floats on a slope.</summary>
    private float Foot(float x, float z, float radius)
    {
        var t = Terrain!;
        var h = t.HeightAt(x, z);
        h = MathF.Min(h, t.HeightAt(x + radius, z));
        h = MathF.Min(h, t.HeightAt(x - radius, z));
        h = MathF.Min(h, t.HeightAt(x, z + radius));
        h = MathF.Min(h, t.HeightAt(x, z - radius));
        return h;
    }

    /// <summary>True where a piece of this radius may stand: dry, gentle, off the airfield and exclusions.</summary>
    public bool Fits(float x, float z, float radius)
    {
        var t = Terrain!;
        var half = t.Size * 0.5f - radius - 10f;
        if (MathF.Abs(x) > half || MathF.Abs(z) > half) return false;
        var fx = MathF.Abs(x - t.FlatCenter.X) - t.FlatArea.X - FlatMargin - radius;
        var fz = MathF.Abs(z - t.FlatCenter.Y) - t.FlatArea.Y - FlatMargin - radius;
        if (fx < 0f && fz < 0f) return false;
        foreach (var e in Exclusions)
            if (x + radius > e.X && x - radius < e.Z && z + radius > e.Y && z - radius < e.W) return false;
        var probe = MathF.Max(radius, 4f);
        float h0 = t.HeightAt(x, z), h1 = t.HeightAt(x + probe, z), h2 = t.HeightAt(x - probe, z);
        float h3 = t.HeightAt(x, z + probe), h4 = t.HeightAt(x, z - probe);
        var rise = MathF.Max(MathF.Max(MathF.Abs(h1 - h2), MathF.Abs(h3 - h4)), 0f) / (2f * probe);
        if (MathF.Atan(rise) * Mathf.Rad2Deg > MaxSlope) return false;
        var low = MathF.Min(h0, MathF.Min(MathF.Min(h1, h2), MathF.Min(h3, h4)));
        if (TooLowForWater(t, x, z, low) || TooLowForWater(t, x + probe, z, low) || TooLowForWater(t, x - probe, z, low) ||
            TooLowForWater(t, x, z + probe, low) || TooLowForWater(t, x, z - probe, low))
            return false;
        if (t.CoastDirection.LengthSquared() > 1e-8f && low < t.SeaLevel + WaterClearance) return false;
        return true;
    }

    private bool TooLowForWater(ProceduralTerrain t, float x, float z, float low) =>
        t.WaterLevelAt(x, z) is { } level && low < level + WaterClearance;

    private bool Overlaps(float x, float z, float radius) => _footprints.Overlaps(x, z, radius);

    // ------------------------------------------------------------------ meshes and colliders

    private static readonly Color32[] s_walls =
    [
        new(236, 230, 214), new(222, 206, 178), new(205, 190, 165), new(240, 238, 232), new(196, 170, 140), new(214, 214, 204),
    ];
    private static readonly Color32[] s_roofs = [new(150, 58, 42), new(120, 48, 38), new(86, 86, 92), new(160, 84, 52), new(70, 60, 56)];
    private static readonly Color32[] s_leaves = [new(52, 96, 40), new(64, 110, 46), new(44, 84, 36), new(78, 118, 50)];
    private static readonly Color32[] s_needles = [new(30, 66, 40), new(36, 74, 44), new(26, 58, 36)];
    private static readonly Color32 s_trunk = new(92, 68, 46);
    private static readonly Color32 s_barn = new(150, 50, 40);

    private void BuildMeshes()
    {
        // the pieces are placed in the terrain's local frame: keep this node on the terrain's pose
        var chunks = new SortedDictionary<(int Z, int X), List<int>>();
        for (var k = 0; k < _placed.Count; k++)
        {
            var p = _placed[k];
            var key = ((int)MathF.Floor(p.Foot.Z / ChunkSize), (int)MathF.Floor(p.Foot.X / ChunkSize));
            if (!chunks.TryGetValue(key, out var list)) chunks[key] = list = new List<int>();
            list.Add(k);
        }
        // each chunk's three versions are made on their own thread: the same meshes, however they are shared out
        var keys = chunks.Keys.ToArray();
        var meshes = new Mesh[keys.Length][];
        Parallel.For(0, keys.Length, c =>
        {
            var (cz, cx) = keys[c];
            meshes[c] = new Mesh[3];
            for (var detail = 0; detail < 3; detail++)
            {
                var b = new MeshBuilder();
                foreach (var k in chunks[keys[c]])
                {
                    var p = _placed[k];
                    var pick = (int)(ProceduralTerrain.Hash((int)p.Foot.X, (int)p.Foot.Z, Seed) * 1000f);
                    if (p.IsTree) AddTree(b, p, pick, detail);
                    else AddBuilding(b, p, pick);
                }
                meshes[c][detail] = b.Build($"Scenery {cx},{cz}");
            }
        });
        if (Colliders)
        {
            var colliders = Node.Create("Colliders", Node);
            colliders.Layer = Node.Layer;
            for (var i = 0; i < _placed.Count; i++)
            {
                var p = _placed[i];
                var c = Node.Create(p.IsTree ? $"Tree {i}" : $"Building {i}", colliders);
                c.Layer = Node.Layer;
                var size = p.IsTree ? new Vector3(p.Size.X * 0.6f, p.Size.Y, p.Size.X * 0.6f) : p.Size with { Y = p.Size.Y + MathF.Min(p.Size.X, p.Size.Z) * 0.35f };
                c.LocalPosition = p.Foot + new Vector3(0f, size.Y * 0.5f, 0f);
                c.LocalRotation = Rotation.FromEuler(0f, p.Yaw, 0f);
                c.AddComponent<BoxCollider>().Size = size;
            }
        }
        for (var c = 0; c < keys.Length; c++)
        {
            var (cz, cx) = keys[c];
            var node = Node.Create($"Scenery {cx},{cz}", Node);
            node.Layer = Node.Layer;
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[c][0];
            renderer.Lods = [new MeshLod(meshes[c][1], LodDistance), new MeshLod(meshes[c][2], LodDistance * 3f)];
            renderer.SharedMaterial = s_material;
        }
    }

    private static readonly Material s_material = new() { Name = "Scenery", Color = Color.White };

    /// <summary>A tree at full detail (0), simpler for the middle distance (1), or simplest far off (2).</summary>
    private static void AddTree(MeshBuilder b, Placed p, int pick, int detail)
    {
        var h = p.Size.Y;
        var r = p.Size.X * 0.5f;
        if (detail > 0)
        {
            // one cone or one coarse crown over the same outline, no trunk
            if (p.Size.Z > 0f)
                SceneryShapes.Cone(b, p.Foot + new Vector3(0f, h * 0.15f, 0f), r, h * 0.85f, detail == 1 ? 5 : 3, s_needles[pick % s_needles.Length], p.Yaw);
            else
                SceneryShapes.Crown(b, p.Foot + new Vector3(0f, h * 0.62f, 0f), new Vector3(r, h * 0.36f, r * 0.92f), s_leaves[pick % s_leaves.Length],
                    segments: detail == 1 ? 4 : 3, rings: 2);
            return;
        }
        if (p.Size.Z > 0f)
        {
            // a conifer: short trunk, two stacked cones
            SceneryShapes.Box(b, p.Foot, p.Yaw, new Vector3(0.5f, h * 0.2f, 0.5f), s_trunk);
            var needles = s_needles[pick % s_needles.Length];
            SceneryShapes.Cone(b, p.Foot + new Vector3(0f, h * 0.15f, 0f), r, h * 0.55f, 7, needles, p.Yaw);
            SceneryShapes.Cone(b, p.Foot + new Vector3(0f, h * 0.45f, 0f), r * 0.7f, h * 0.55f, 7, needles, p.Yaw + 0.4f);
        }
        else
        {
            SceneryShapes.Box(b, p.Foot, p.Yaw, new Vector3(0.6f, h * 0.45f, 0.6f), s_trunk);
            var leaves = s_leaves[pick % s_leaves.Length];
            SceneryShapes.Crown(b, p.Foot + new Vector3(0f, h * 0.62f, 0f), new Vector3(r, h * 0.36f, r * 0.92f), leaves, segments: 6, rings: 3);
        }
    }

    private static void AddBuilding(MeshBuilder b, Placed p, int pick)
    {
        var s = p.Size;
        var barn = s.Z >= 20f;
        var wall = barn ? s_barn : s_walls[pick % s_walls.Length];
        // a plinth down to the lowest ground, then walls and a gabled roof along the longer side
        SceneryShapes.Box(b, p.Foot, p.Yaw, s, wall);
        var rise = MathF.Min(s.X, s.Z) * (barn ? 0.3f : 0.42f);
        var roof = barn ? new Color32(82, 80, 78) : s_roofs[pick / 7 % s_roofs.Length];
        SceneryShapes.GableRoof(b, p.Foot + new Vector3(0f, s.Y, 0f), p.Yaw, s.X, s.Z, rise, roof, wall);
    }
}
