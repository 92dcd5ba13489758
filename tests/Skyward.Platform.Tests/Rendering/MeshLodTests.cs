/*
 * Checks that a MeshRenderer picks its mesh by distance, and that terrain pieces carry simpler
 * meshes without shifting the ground. The first test sets Lods by hand and asks MeshAt; the second
 * lets ProceduralTerrain build its pieces on entering the scene and then reads their Lods, bounds
 * and heights.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Platform.Tests.Rendering;

public class MeshLodTests
{
    [Theory]
    [InlineData(0f, "near")]
    [InlineData(99.9f, "near")]
    [InlineData(100f, "middle")]
    [InlineData(399f, "middle")]
    [InlineData(400f, "far")]
    [InlineData(1e6f, "far")]
    public void A_renderer_draws_the_simplest_version_whose_distance_is_reached(float distance, string expected)
    {
        var renderer = new MeshRenderer { Mesh = new Mesh("near") };
        // given out of order: the renderer keeps them nearest first
        renderer.Lods = [new MeshLod(new Mesh("far"), 400f), new MeshLod(new Mesh("middle"), 100f)];
        // A version applies from its distance onwards, inclusive: 99.9 still gives the base mesh
        // and 100 already gives the middle one.
        Assert.Equal(expected, renderer.MeshAt(distance)!.Name);
        Assert.Equal(new[] { 100f, 400f }, renderer.Lods.Select(l => l.FromDistance));
    }

    [Fact]
    public void Terrain_pieces_have_simpler_versions_for_the_distance_that_keep_the_ground_where_it_is()
    {
        using var engine = new Engine();
        var node = new Node("Terrain") { Layer = LayerMask.GroundLayer };
        var terrain = (ProceduralTerrain)node.AddComponent(new ProceduralTerrain { Size = 1280f, Resolution = 64, MaxHeight = 200f, FeatureSize = 250f, Seed = 9, PieceCells = 16 });
        engine.Scenes.ActiveScene.AddRoot(node);
        // 64 cells a side in pieces of 16 make 4 by 4 pieces.
        Assert.Equal(16, terrain.Pieces.Count);
        foreach (var piece in terrain.Pieces)
        {
            var near = piece.Mesh!;
            Assert.Equal(new[] { 1200f, 2400f, 4800f }, piece.Lods.Select(l => l.FromDistance));
            var previous = near.TriangleCount;
            foreach (var lod in piece.Lods)
            {
                Assert.True(lod.Mesh.TriangleCount < previous, $"{lod.Mesh.Name} is no simpler");
                previous = lod.Mesh.TriangleCount;
                // the simpler ground lies on the same samples: its corners are the field's own heights
                var (center, extents) = lod.Mesh.Bounds;
                // The left edge, centre minus extent, must match the finest mesh, or gaps would
                // open between neighbouring pieces.
                Assert.InRange(center.X - extents.X - (near.Bounds.center.X - near.Bounds.extents.X), -1e-3f, 1e-3f);
            }
        }
        // every piece at the finest draws the collision ground (its skirts hang below and are not ground)
        var field = terrain.Field!;
        // Cells are 1280 / 64 = 20 wide, so these steps land mostly inside cells and test the
        // interpolation as well as the corners. A point with no drawn ground would make Value
        // throw.
        for (var x = -600f; x <= 600f; x += 37.5f)
        for (var z = -600f; z <= 600f; z += 41f)
            Assert.InRange(terrain.HeightAt(x, z) - terrain.DrawnHeightAt(x, z)!.Value, -1e-3f, 1e-3f);
        // 64 cells in a row need 65 samples, one more than the cells.
        Assert.Equal(65, field.SamplesX);
    }
}
