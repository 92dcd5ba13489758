/*
 * Checks contacts and queries against a height field whose cells enter the physics world only
 * while a body is near. Terrain builds a centred field from a height function, and each test then
 * drops, slides or teleports a body, or queries directly, and compares the result with the height
 * worked out by hand. Heights are given in the field's own coordinates, which start at its corner,
 * so world X and Z need half the field's width added first. CollisionRecorder passes on the
 * collider met in the landing test.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using PhysicsApi = Skyward.Platform.Physics.Physics;

namespace Skyward.Platform.Tests.Physics;

/// <summary>Bodies, movers and queries against a height-field terrain whose triangles join the world only near them.</summary>
public class TerrainContactTests
{
    /// <summary>A terrain of <paramref name="cells"/>² cells of <paramref name="cell"/> m centred on the origin.</summary>
    private static TerrainCollider Terrain(int cells, float cell, Func<float, float, float> height, float friction = 0.6f)
    {
        // A field of n cells needs n + 1 samples a side. The height function's (0, 0) is the
        // node's corner: with 40 cells of 2 m, world x = 1.3 is 41.3 in the function.
        var node = Node.Create("Terrain");
        node.Position = new Vector3(-cells * cell * 0.5f, 0f, -cells * cell * 0.5f);
        return (TerrainCollider)node.AddComponent(new TerrainCollider
        {
            HeightField = HeightField.FromFunction(cells + 1, cells + 1, cell, height),
            Friction = friction,
        });
    }

    /// <summary>
    /// Counts the entries in the physics engine's broadphase tree, bodies' shapes and resident
    /// terrain triangles together.
    /// </summary>
    private static int BroadphaseEntries(Engine engine) => engine.GetModule<PhysicsWorld>().JitterWorld.DynamicTree.Proxies.Count;

    [Fact]
    public void A_big_terrain_puts_only_the_cells_near_a_body_into_the_world_and_takes_them_out_behind_it()
    {
        using var engine = new Engine();
        var terrain = Terrain(256, 4f, (_, _) => 0f);
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.6f, 0f), Vector3.One);
        engine.RunFor(0.5);
        // a 1 m box with its reach touches at most the four cells around a corner
        Assert.InRange(terrain.Triangles!.ResidentCells, 1, 4);
        // One entry for the box plus two triangles a cell: one cell gives 3, four cells give 9.
        Assert.InRange(BroadphaseEntries(engine), 3, 9);

        box.Node.Position = new Vector3(300f, 0.6f, 300f);
        // Cells outlive their last use by some steps, so the wait is KeepSteps plus a margin of
        // two. Cells left behind at the origin would push the count past the range.
        engine.RunFor(0.02 * (TerrainTriangles.KeepSteps + 2));
        Assert.InRange(terrain.Triangles.ResidentCells, 1, 4);
        Assert.Equal(0.5f, box.Node.Position.Y, 0.03f);

        // high above the ground nothing of it is in the world
        box.Node.Position = new Vector3(0f, 50f, 0f);
        // Kinematic, so the box does not fall back towards the ground during the wait.
        box.IsKinematic = true;
        engine.RunFor(0.02 * (TerrainTriangles.KeepSteps + 2));
        Assert.Equal(0, terrain.Triangles.ResidentCells);
    }

    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.1f, 0.0f)]
    [InlineData(0.05f, 0.08f)]
    public void A_ball_rests_on_the_ground_at_its_radius_from_the_face(float slopeX, float slopeZ)
    {
        using var engine = new Engine();
        Terrain(40, 2f, (x, z) => 3f + slopeX * x + slopeZ * z);
        var node = Node.Create("Ball");
        // Starts 0.6 m above the ground at this spot, so the 0.5 m ball begins just clear of the
        // surface on every slope tested.
        node.Position = new Vector3(1.3f, 3f + slopeX * 41.3f + slopeZ * 37.9f + 0.6f, -2.1f);
        node.AddComponent(new SphereCollider { Radius = 0.5f });
        var ball = node.AddComponent<RigidBody>();
        ball.AngularDrag = float.PositiveInfinity; // no rolling down the slope
        ball.Drag = 5f;
        engine.RunFor(2.0);
        var p = node.Position;
        // the plane y = 3 + sx (x + 40) + sz (z + 40) in world axes; the centre sits r along its normal
        var n = Vector3.Normalize(new Vector3(-slopeX, 1f, -slopeZ));
        // Measured along the normal from the field's corner, a known point of the plane, so any
        // creeping of the ball along the slope does not change the result.
        var distance = Vector3.Dot(p - new Vector3(-40f, 3f, -40f), n);
        Assert.Equal(0.5f, distance, 0.02f);
    }

    [Fact]
    public void A_box_sliding_over_many_cell_edges_neither_hops_nor_snags()
    {
        using var engine = new Engine();
        // Friction is zero on both the field and the sled, so a loss of speed points to snagging
        // on edges rather than to rubbing.
        Terrain(64, 1f, (_, _) => 0f, friction: 0f);
        var node = Node.Create("Sled");
        node.Position = new Vector3(-20f, 0.25f, 0.3f);
        node.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.5f, 0.8f), Friction = 0f });
        var sled = node.AddComponent<RigidBody>();
        sled.Mass = 10f;
        sled.AngularDrag = 0f;
        engine.RunFor(0.2);
        // The sideways part makes the sled cross edges in both directions. It ends near x = -3,
        // well inside the field's ±32 m.
        sled.Velocity = new Vector3(6f, 0f, 1.5f);
        engine.RunFor(0.2); // the contacts take up the sudden push
        var highest = 0f;
        var slowest = float.MaxValue;
        for (var i = 0; i < 130; i++) // 2.6 s: about 16 m, crossing some 35 cell edges and diagonals
        {
            engine.Tick(0.02);
            highest = MathF.Max(highest, MathF.Abs(sled.Velocity.Y));
            // Only horizontal speed counts here, as a hop is caught by the vertical maximum. The
            // limit is 98% of 6.18 m/s, about 6.06.
            slowest = MathF.Min(slowest, new Vector2(sled.Velocity.X, sled.Velocity.Z).Length());
        }
        Assert.True(highest < 0.05f, $"hopped: vertical speed up to {highest} m/s");
        Assert.True(slowest > 0.98f * new Vector2(6f, 1.5f).Length(), $"snagged: slowed to {slowest} m/s");
        Assert.Equal(0.25f, node.Position.Y, 0.02f);
    }

    [Fact]
    public void Landing_on_the_terrain_is_a_collision_with_the_terrain_collider()
    {
        using var engine = new Engine();
        var terrain = Terrain(32, 2f, (_, _) => 1f);
        var box = PhysicsScene.Box("Box", new Vector3(0.5f, 3f, 0.5f), Vector3.One);
        var counter = box.Node.AddComponent<ContactCounter>();
        Collider? other = null;
        box.Node.AddComponent(new CollisionRecorder(c => other = c.Collider));
        engine.RunFor(1.5);
        // However many triangles the box touches, the terrain must count as one collider with a
        // single enter and no exit while the box rests.
        Assert.Equal(1, counter.Enters);
        Assert.Equal(0, counter.Exits);
        Assert.Same(terrain, other);
        box.Node.Position = new Vector3(0.5f, 30f, 0.5f);
        engine.RunFor(0.1);
        Assert.Equal(1, counter.Exits);
    }

    [Fact]
    public void Queries_find_the_terrain_far_from_any_body()
    {
        using var engine = new Engine();
        var terrain = Terrain(128, 4f, (x, _) => 0.05f * x);
        engine.Tick(0.02);
        var at = new Vector3(180f, 0f, -200f);
        // The field is 512 m wide, so its corner is at x = -256 and the height here is 0.05 · 436
        // = 21.8 m.
        var ground = 0.05f * (at.X + 256f);
        Assert.Contains(terrain, PhysicsApi.OverlapSphere(at + new Vector3(0f, ground, 0f), 0.5f));
        Assert.DoesNotContain(terrain, PhysicsApi.OverlapSphere(at + new Vector3(0f, ground + 3f, 0f), 0.5f));

        // a character walking far from every body stands on the field
        var walker = Node.Create("Walker");
        walker.Position = at + new Vector3(0f, ground + 2f, 0f);
        // The centre sits at half the height, so the capsule's bottom is at the node's own
        // position and can be compared with the ground directly.
        var mover = (CharacterMover)walker.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        // Asks for 5 m down from 2 m above the field, so only the ground can stop it. The result
        // is read with no tick in between.
        mover.Move(new Vector3(0f, -5f, 0f));
        Assert.True(mover.IsGrounded);
        Assert.Equal(ground, walker.Position.Y, 0.06f);
    }

    [Fact]
    public void Moving_the_terrain_by_code_moves_where_bodies_rest_on_it()
    {
        using var engine = new Engine();
        var terrain = Terrain(32, 2f, (_, _) => 0f);
        var box = PhysicsScene.Box("Box", new Vector3(0.5f, 0.6f, 0.5f), Vector3.One);
        engine.RunFor(1.0);
        Assert.Equal(0.5f, box.Node.Position.Y, 0.03f);
        terrain.Node.Position += new Vector3(0f, 2f, 0f);
        // Lifted clear of the new surface at y = 2, since the box would otherwise start inside the
        // raised ground.
        box.Node.Position = new Vector3(0.5f, 3f, 0.5f);
        engine.RunFor(1.5);
        Assert.Equal(2.5f, box.Node.Position.Y, 0.03f);
    }

    private sealed class CollisionRecorder : Component
    {
        private readonly Action<Collision> _onEnter;
        /// <summary>
        /// Creates a recorder that ignores contacts, so _onEnter has a callback even without an
        /// argument.
        /// </summary>
        public CollisionRecorder() : this(_ => { }) { }
        public CollisionRecorder(Action<Collision> onEnter) => _onEnter = onEnter;
        protected internal override void OnCollisionEnter(Collision c) => _onEnter(c);
    }
}
