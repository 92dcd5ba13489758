/*
 * Checks ray casts, sphere overlaps and screen rays against walls, terrain and meshes whose
 * distances can be worked out by hand. Walls puts three boxes on different layers, so the name of
 * the collider hit tells which mask, length or trigger rule was applied. Queries in the other
 * tests follow the setup without an engine tick, so new colliders must be visible to them at once;
 * only the resting-box test runs the simulation.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using PhysicsApi = Skyward.Platform.Physics.Physics;

namespace Skyward.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>Three walls across the +Z axis at z = 10 (layer 8), 20 (layer 0) and 30 (layer 2, "Ignore Raycast").</summary>
    private static (Collider near, Collider middle, Collider far) Walls()
    {
        Collider Wall(string name, float z, int layer)
        {
            var n = Node.Create(name);
            n.Layer = layer;
            n.Position = new Vector3(0f, 0f, z);
            // The walls are 1 m thick, so their front faces lie at 9.5, 19.5 and 29.5; the
            // distances in the tests refer to those faces, not to the centres.
            return (Collider)n.AddComponent(new BoxCollider { Size = new Vector3(10f, 10f, 1f) });
        }
        return (Wall("Near", 10f, 8), Wall("Middle", 20f, 0), Wall("Far", 30f, 2));
    }

    [Theory]
    [InlineData(LayerMask.AllLayers, "Near")]
    [InlineData(LayerMask.DefaultRaycastLayers, "Near")]
    [InlineData(-24, "Near")]                 // every layer but 0, 1, 2 and 4: layer 8 stays
    [InlineData(~(1 << 8), "Middle")]
    [InlineData(1 << 2, "Far")]
    [InlineData(1 << 0, "Middle")]
    [InlineData((1 << 5) | (1 << 9), null)]
    public void A_ray_cast_honours_the_layer_mask(int mask, string? expected)
    {
        using var engine = new Engine();
        Walls();
        var found = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 1000f, mask);
        Assert.Equal(expected != null, found);
        // On a miss there is no collider to inspect, so the checks on the hit are skipped.
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider!.Node.Name);
        // Half the wall's thickness comes off its centre: the wall at z = 10 is met at 9.5.
        Assert.Equal(hit.Collider.Node.Position.Z - 0.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0f, 0f, hit.Distance), hit.Point, new VectorComparer(1e-3f));
        // The normal points out of the surface towards the ray's start, against its direction.
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new VectorComparer(1e-3f));
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(9.6f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(1e9f, true)]
    public void A_ray_cast_stops_at_its_maximum_length(float maxDistance, bool hits)
    {
        using var engine = new Engine();
        Walls();
        // The direction has length 3 on purpose. The limit counts in metres, not in multiples of
        // the direction: with a limit of 5, an unnormalised ray would run 15 m and wrongly reach
        // the wall at 9.5.
        Assert.Equal(hits, PhysicsApi.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), maxDistance));
    }

    /// <summary>
    /// A zero direction, a NaN origin and a negative length must each give a plain miss, not an
    /// exception or a stray hit, although walls stand ahead.
    /// </summary>
    [Fact]
    public void Bad_rays_hit_nothing()
    {
        using var engine = new Engine();
        Walls();
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        Assert.False(PhysicsApi.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, 100f));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first()
    {
        using var engine = new Engine();
        Walls();
        var all = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 1000f, LayerMask.AllLayers);
        Assert.Equal(new[] { "Near", "Middle", "Far" }, all.Select(h => h.Collider!.Node.Name));
        Assert.Equal(new[] { 9.5f, 19.5f, 29.5f }, all.Select(h => MathF.Round(h.Distance, 2)));
        // The 25 m limit alone is enough to drop the far wall, whose face is at 29.5.
        var masked = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 25f);
        Assert.Equal(new[] { "Near", "Middle" }, masked.Select(h => h.Collider!.Node.Name));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_sees_past_it()
    {
        using var engine = new Engine();
        Walls();
        // The ray starts at the centre of the near wall. That wall is not reported, neither at
        // distance zero nor at its back face, so the next one at 19.5 is the first hit.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 10f), Vector3.UnitZ, out var hit, 100f, LayerMask.AllLayers));
        Assert.Equal("Middle", hit.Collider!.Node.Name);
    }

    [Fact]
    public void Triggers_are_seen_by_queries_unless_asked_not_to()
    {
        using var engine = new Engine();
        var zone = Node.Create("Zone");
        zone.Position = new Vector3(0f, 0f, 5f);
        zone.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        Walls();
        // The zone's surface is at z = 4, ahead of the near wall at 9.5, so the trigger wins while
        // triggers are included and the wall wins once they are ignored.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Zone", hit.Collider!.Node.Name);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider!.Node.Name);
    }

    [Fact]
    public void A_sphere_overlap_finds_the_colliders_it_touches()
    {
        using var engine = new Engine();
        Walls();
        var ball = Node.Create("Ball");
        ball.Position = new Vector3(3f, 0f, 15f);
        ball.AddComponent(new SphereCollider { Radius = 1f });
        // From z = 8, a radius of 2 reaches z = 10 and enters the wall at 9.5, while a radius of
        // 1.4 ends at 9.4, just short of it.
        Assert.Equal(new[] { "Near" }, PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 8f), 2f).Select(c => c.Node.Name));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 8f), 1.4f));
        // The ball's centre is about 2.92 m away, inside the summed radii of 3.5, and the wall's
        // back face at 10.5 is 2 m away. Sorting by name keeps the test independent of the order
        // of results.
        var both = PhysicsApi.OverlapSphere(new Vector3(1.5f, 0f, 12.5f), 2.5f).Select(c => c.Node.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Ball", "Near" }, both);
        // The ball was left on layer 0 while the near wall is on layer 8, so this mask keeps only
        // the ball.
        Assert.Equal(new[] { "Ball" }, PhysicsApi.OverlapSphere(new Vector3(1.5f, 0f, 12.5f), 2.5f, 1 << 0).Select(c => c.Node.Name));
    }

    [Fact]
    public void A_ray_through_the_screen_centre_runs_along_the_camera_view()
    {
        using var engine = new Engine();
        Walls();
        // camera at (0, 0, -5) looking along +Z in the left-handed world
        var view = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 1f), Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3f, 16f / 9f, 0.3f, 1000f);
        var size = new Vector2(1280f, 720f);
        // The viewport size is passed with the pixel because the position has to be scaled to the
        // view; half the size is the exact centre.
        var ray = PhysicsApi.ScreenPointToRay(size / 2f, size, view, projection);
        Assert.Equal(Vector3.UnitZ, ray.Direction, new VectorComparer(1e-4f));
        Assert.True(PhysicsApi.Raycast(ray, out var hit, 1000f));
        Assert.Equal("Near", hit.Collider!.Node.Name);

        // the right edge of the screen looks to the right (+X), the top edge up
        var right = PhysicsApi.ScreenPointToRay(new Vector2(1280f, 360f), size, view, projection);
        // Half the view is tan 30° · 16/9 ≈ 1.03 wide at unit depth, so X is about 0.72 at the
        // edge.
        Assert.True(right.Direction.X > 0.5f);
        // Screen y grows upwards, so 720 is the top edge. Half of the 60° view gives Y = sin 30° =
        // 0.5.
        var top = PhysicsApi.ScreenPointToRay(new Vector2(640f, 720f), size, view, projection);
        Assert.True(top.Direction.Y > 0.3f);
    }

    [Fact]
    public void Ray_casts_land_on_a_height_field_at_its_height()
    {
        using var engine = new Engine();
        var terrain = Node.Create("Terrain");
        // 51 samples spaced 2 m apart span 100 m, so this offset centres the terrain on the
        // origin.
        terrain.Position = new Vector3(-50f, 0f, -50f);
        var field = HeightField.FromFunction(51, 51, 2f, (x, z) => 0.05f * x + 0.02f * z);
        terrain.AddComponent(new TerrainCollider { HeightField = field });
        foreach (var (x, z) in new[] { (0f, 0f), (13.3f, -20.7f), (-40f, 31f) })
        {
            Assert.True(PhysicsApi.Raycast(new Vector3(x, 100f, z), -Vector3.UnitY, out var hit, 200f), $"missed at {x}, {z}");
            // Heights are sampled in the terrain's own coordinates, hence the 50 added to undo its
            // position.
            var expected = field.SampleHeight(x + 50f, z + 50f);
            Assert.Equal(expected, hit.Point.Y, 0.01f);
            // Slopes no steeper than 0.05 and 0.02 keep the normal's Y at about 0.998 or more.
            Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal} at {hit.Point}");
        }
    }

    [Fact]
    public void A_box_comes_to_rest_on_a_height_field_and_on_a_mesh()
    {
        using var engine = new Engine();
        var terrain = Node.Create("Terrain");
        terrain.Position = new Vector3(-20f, 0f, -20f);
        terrain.AddComponent(new TerrainCollider { HeightField = HeightField.FromFunction(21, 21, 2f, (_, _) => 1f) });
        var ramp = Node.Create("Ramp");
        ramp.Position = new Vector3(30f, 0f, 0f);
        var mesh = ramp.AddComponent<MeshCollider>();
        // Despite its node's name the mesh is level, at y = 2. The index order makes both
        // triangles face up, towards the falling box.
        mesh.SetMesh(new[] { new Vector3(-5f, 2f, -5f), new Vector3(5f, 2f, -5f), new Vector3(-5f, 2f, 5f), new Vector3(5f, 2f, 5f) },
            new[] { 0, 2, 1, 1, 2, 3 });
        var onTerrain = PhysicsScene.Box("A", new Vector3(0f, 4f, 0f), Vector3.One);
        var onMesh = PhysicsScene.Box("B", new Vector3(30f, 5f, 0f), Vector3.One);
        engine.RunFor(2.0);
        // Half a metre of box rests on a surface at 1 here and at 2 below, giving 1.5 and 2.5.
        Assert.Equal(1.5f, onTerrain.Node.Position.Y, 0.03f);
        Assert.Equal(2.5f, onMesh.Node.Position.Y, 0.03f);
    }

    /// <summary>
    /// The two triangles share the edge from (5, -5) to (-5, 5), where x + z = 0. A strict inside
    /// test in both of them would let a ray slip through there.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f)]      // inside a triangle
    [InlineData(0f, 0f)]          // on the shared diagonal
    [InlineData(2.5f, -2.5f)]     // on the diagonal again
    [InlineData(-5f, 0f)]         // on the outer edge
    [InlineData(5f, 5f)]          // on a corner
    public void Rays_meet_a_mesh_on_its_edges_and_corners_too(float x, float z)
    {
        using var engine = new Engine();
        var floor = Node.Create("Floor");
        floor.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f) },
            new[] { 0, 2, 1, 1, 2, 3 });
        Assert.True(PhysicsApi.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(10f, hit.Distance, 1e-4f);
        Assert.Equal(Vector3.UnitY, hit.Normal, new VectorComparer(1e-5f));
        // The slanted ray starts 1 m to the side and drifts 0.1 m per metre of fall, so after 10 m
        // it lands at the same x, again on the edge or corner being tested.
        Assert.True(PhysicsApi.Raycast(new Vector3(x - 1f, 10f, z), new Vector3(0.1f, -1f, 0f), out hit, 20f));
        Assert.Equal(x, hit.Point.X, 1e-3f);
    }
}
