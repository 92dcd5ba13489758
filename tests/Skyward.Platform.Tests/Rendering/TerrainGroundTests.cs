/*
 * Compares the ground's height as given by a ray against the collider, by the drawn mesh and by
 * HeightAt, which have to agree within small tolerances. Terrain builds a seeded landscape with a
 * flat rectangle, a coast and a lake, puts it into the scene and ticks once before rays are cast.
 * The remaining tests check water levels, runway numbers and the runway slab, whose mesh is in the
 * node's local space.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Platform.Tests.Rendering;

/// <summary>The ground is drawn where it collides: terrain mesh and collider share heights, flat areas and paved slabs are exact.</summary>
public sealed class TerrainGroundTests
{
    private static float? DrawnHeight(Mesh mesh, float x, float z) => mesh.SurfaceHeightAt(x, z);

    /// <summary>
    /// Casts straight down from 2000 over a length of 5000, so it reaches ground down to -3000; a
    /// miss fails the test here instead of returning a height.
    /// </summary>
    private static float RayHeight(float x, float z, int mask = -24)
    {
        Assert.True(Skyward.Platform.Physics.Physics.Raycast(new Vector3(x, 2000f, z), -Vector3.UnitY, out var hit, 5000f, mask), $"no ground under ({x}, {z})");
        return hit.Point.Y;
    }

    /// <summary>
    /// The fixed seed gives the same hills on each run. The lake's level follows the elevation, one
    /// below it, so an elevation of 8 puts its water at 7.
    /// </summary>
    private static ProceduralTerrain Terrain(Engine engine, float elevation, Vector2 coast)
    {
        var node = new Node("Terrain") { Layer = LayerMask.GroundLayer };
        node.AddComponent(new ProceduralTerrain
        {
            Size = 1600f, Resolution = 48, MaxHeight = 150f, FeatureSize = 300f, Seed = 3, Elevation = elevation,
            FlatArea = new Vector2(80f, 300f), Blend = 150f, CoastDirection = coast, CoastDistance = 500f,
            Lakes = [new TerrainLake { Center = new Vector2(-500f, 400f), Radius = 120f, Level = elevation - 1f, Depth = 8f }],
        });
        engine.Scenes.ActiveScene.AddRoot(node);
        engine.Tick(engine.Time.FixedDeltaTime);
        return node.GetComponent<ProceduralTerrain>()!;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(12f, 1f, 0f)]
    [InlineData(-3f, 0f, -1f)]
    public void Drawn_and_collision_ground_agree_everywhere(float elevation, float coastX, float coastZ)
    {
        using var engine = new Engine();
        var terrain = Terrain(engine, elevation, new Vector2(coastX, coastZ));
        // The fixed seed repeats the same forty points, all within 750 of the centre and so inside
        // the terrain's half size of 800.
        var random = new Random(11);
        for (var i = 0; i < 40; i++)
        {
            // points anywhere, including on cell edges and corners
            var x = (float)(random.NextDouble() * 1500 - 750);
            var z = (float)(random.NextDouble() * 1500 - 750);
            // Every fifth point is moved in x to a multiple of the cell size, where neighbouring
            // cells meet and a lookup could pick either.
            if (i % 5 == 0) x = MathF.Round(x / terrain.Field!.CellSize) * terrain.Field.CellSize;
            var drawn = terrain.DrawnHeightAt(x, z);
            Assert.NotNull(drawn);
            // The ray gets ten times the tolerance of HeightAt: it starts at 2000, where
            // neighbouring floats are already about 0.0001 apart.
            Assert.InRange(RayHeight(x, z) - drawn!.Value, -1e-3f, 1e-3f);
            Assert.InRange(terrain.HeightAt(x, z) - drawn.Value, -1e-4f, 1e-4f);
        }
    }

    [Fact]
    public void The_flat_rectangle_is_exactly_at_the_elevation()
    {
        using var engine = new Engine();
        var terrain = Terrain(engine, 8f, new Vector2(1f, 0f));
        // exact over every cell wholly inside the rectangle (one cell in from its edge at most)
        var cell = terrain.Field!.CellSize;
        // The flat area is given in half sizes, so the second and third points are opposite
        // corners moved in by one cell; cells across the edge may already slope.
        foreach (var (x, z) in new[] { (0f, 0f), (80f - cell, 300f - cell), (-80f + cell, -300f + cell), (33.3f, -120.7f), (-5f, 250f) })
        {
            Assert.Equal(8f, terrain.HeightAt(x, z));
            Assert.Equal(8f, terrain.DrawnHeightAt(x, z)!.Value, 4);
            Assert.Equal(8f, RayHeight(x, z), 3);
        }
    }

    [Fact]
    public void Water_lies_in_the_sea_and_the_lake_and_nowhere_on_the_airfield()
    {
        using var engine = new Engine();
        var terrain = Terrain(engine, 8f, new Vector2(1f, 0f));
        // Null means dry ground. The coast lies 500 out along +x, so 780 is in the sea at level 0,
        // and the lake stands at 8 - 1 = 7.
        Assert.Null(terrain.WaterLevelAt(0f, 0f));
        Assert.Equal(0f, terrain.WaterLevelAt(780f, 0f));
        Assert.Equal(7f, terrain.WaterLevelAt(-500f, 400f));
        // The bed has to lie below the water, or the ground would show through the surface.
        Assert.True(terrain.HeightAt(780f, 0f) < 0f);
        Assert.True(terrain.HeightAt(-500f, 400f) < 7f);
        var sea = terrain.Node.FindChild("Sea");
        Assert.NotNull(sea);
        Assert.Equal(LayerMask.WaterLayer, sea!.Layer);
        // Lakes are numbered from 1 in their node names.
        Assert.NotNull(terrain.Node.FindChild("Lake 1"));
    }

    /// <summary>
    /// The heading is rounded to tens of degrees, with 36 in place of 0. Headings beyond a full
    /// turn wrap: 247 + 180 = 427 is 67 degrees, so 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 36, 18)]
    [InlineData(90f, 9, 27)]
    [InlineData(184f, 18, 36)]
    [InlineData(247f, 25, 7)]
    public void Runway_numbers_follow_the_heading(float yaw, int number, int opposite)
    {
        Assert.Equal(number, RunwaySurface.NumberFor(yaw));
        Assert.Equal(opposite, RunwaySurface.NumberFor(yaw + 180f));
    }

    [Fact]
    public void Runway_surface_is_drawn_and_collides_at_its_node_height_with_paint_in_the_same_plane()
    {
        using var engine = new Engine();
        var node = new Node("Runway") { Layer = LayerMask.GroundLayer, LocalPosition = new Vector3(5f, 8.1f, -20f) };
        var runway = (RunwaySurface)node.AddComponent(new RunwaySurface { Length = 800f, Width = 30f });
        engine.Scenes.ActiveScene.AddRoot(node);
        engine.Tick(engine.Time.FixedDeltaTime);
        var mesh = runway.Mesh!;
        var top = 0;
        var colours = new HashSet<Mathematics.Color32>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Only vertices facing up belong to the painted top; the others are left out of the
            // height and colour checks.
            if (mesh.Normals[i].Y < 0.99f) continue;
            // Paint is a vertex colour on the slab itself, so it must not lift the surface.
            Assert.Equal(0f, mesh.Vertices[i].Y);
            colours.Add(mesh.Colors[i]);
            top++;
        }
        Assert.True(top > 100, "the painted top is cut into many pieces");
        Assert.True(colours.Count >= 3, "asphalt, paint and wear");
        // The points are relative to the runway, with (14, 399) one unit inside the corner at (15,
        // 400). The ray needs the node's position added, the mesh does not.
        foreach (var (x, z) in new[] { (0f, 0f), (14f, 399f), (-14f, -399f), (0.2f, 100f), (-8f, -340f) })
        {
            Assert.Equal(8.1f, RayHeight(5f + x, -20f + z), 3);
            Assert.Equal(0f, DrawnHeight(mesh, x, z)!.Value, 5);
        }
    }
}
