/*
 * Checks that colliders without a rigid body follow their nodes when code moves, turns, scales or
 * reparents them. Each test creates the engine, lets Posts build the scenery, and ticks once so
 * the colliders are in the world at their old places. It then changes a node and looks for the
 * collider with Hits, a short downward ray. The ray tests do this with no tick after the change,
 * so a query itself has to see the new pose; the last test lets a falling box find it during
 * simulation.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using PhysicsApi = Skyward.Platform.Physics.Physics;

namespace Skyward.Platform.Tests.Physics;

/// <summary>Static colliders follow their nodes when code moves them, however many there are and whenever it happens.</summary>
public class StaticSceneryTests
{
    /// <summary>A row of static posts under one parent ("Scenery/Post i" at x = 10·i), plus one post alone.</summary>
    private static (Node scenery, Node lone) Posts(int count)
    {
        var scenery = Node.Create("Scenery");
        for (var i = 0; i < count; i++)
        {
            var post = Node.Create($"Post {i}", scenery);
            post.LocalPosition = new Vector3(10f * i, 1f, 0f);
            post.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
        }
        var lone = Node.Create("Lone");
        lone.Position = new Vector3(0f, 1f, 50f);
        lone.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
        return (scenery, lone);
    }

    /// <summary>
    /// The ray starts 10 m above the given point and ends 0.5 m above it. A post spans y = 0 to 2,
    /// so with at.Y = 0 the ray meets its top after 8 m.
    /// </summary>
    private static bool Hits(Vector3 at) => PhysicsApi.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 9.5f);

    [Fact]
    public void A_static_collider_moved_between_two_queries_of_one_step_is_found_where_it_is_now()
    {
        using var engine = new Engine();
        var (_, lone) = Posts(50);
        engine.Tick(0.02);
        Assert.True(Hits(new Vector3(0f, 0f, 50f)));
        lone.Position = new Vector3(7f, 1f, 50f);
        Assert.False(Hits(new Vector3(0f, 0f, 50f)), "the old place still answers");
        Assert.True(Hits(new Vector3(7f, 0f, 50f)), "the new place does not answer");
        // Turned 45°, the 1 m square reaches 0.707 m along X, so an offset of 0.6 m hits only
        // after the turn (half the unturned width is 0.5). An offset of 0.6 m on both axes lies
        // outside, as 0.6 + 0.6 exceeds 0.707.
        lone.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // turned 45°: a ray 0.6 m off the centre along X now misses the box's corner-cut sides
        Assert.True(Hits(new Vector3(7.6f, 0f, 50f)));
        Assert.False(Hits(new Vector3(7.6f, 0f, 50.6f)));
    }

    [Fact]
    public void Moving_or_scaling_the_parent_of_many_statics_moves_every_one()
    {
        using var engine = new Engine();
        var (scenery, _) = Posts(50);
        engine.Tick(0.02);
        scenery.Position = new Vector3(0f, 0f, 20f);
        for (var i = 0; i < 50; i += 7)
        {
            Assert.False(Hits(new Vector3(10f * i, 0f, 0f)), $"post {i} stayed behind");
            Assert.True(Hits(new Vector3(10f * i, 0f, 20f)), $"post {i} did not follow");
        }
        scenery.LocalScale = new Vector3(1f, 1f, 4f);
        // the posts are now 4 m deep along Z: 1.5 m off their centre is inside
        Assert.True(Hits(new Vector3(30f, 0f, 21.5f)));
    }

    [Fact]
    public void A_static_collider_reparented_under_a_moved_node_takes_its_new_place()
    {
        using var engine = new Engine();
        var (_, lone) = Posts(3);
        var carrier = Node.Create("Carrier");
        carrier.Position = new Vector3(100f, 0f, 0f);
        engine.Tick(0.02);
        // The local position (0, 1, 50) is kept, so under the carrier at x = 100 the post lands at
        // (100, 1, 50).
        lone.SetParent(carrier, worldPositionStays: false);
        Assert.True(Hits(new Vector3(100f, 0f, 50f)));
        Assert.False(Hits(new Vector3(0f, 0f, 50f)));
        carrier.Position = new Vector3(100f, 0f, -30f);
        Assert.True(Hits(new Vector3(100f, 0f, 20f)));
    }

    [Fact]
    public void A_moved_static_collider_stops_a_falling_body_at_its_new_place()
    {
        using var engine = new Engine();
        var (_, lone) = Posts(10);
        var box = PhysicsScene.Box("Box", new Vector3(-20f, 4f, 50f), Vector3.One);
        engine.Tick(0.02);
        lone.Position = new Vector3(-20f, 1f, 50f);
        engine.RunFor(2.0);
        // The post's top is at y = 2 and half the box is 0.5, which gives 2.5. With no ground in
        // the scene, a post left at its old place would let the box fall on.
        Assert.Equal(2.5f, box.Node.Position.Y, 0.03f);
    }
}
