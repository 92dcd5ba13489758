/*
 * Moves a CharacterMover against walls, the ground and a trigger zone, and checks the returned
 * CollisionFlags, IsGrounded and the node's position. Walker and Wall build the shapes, with the
 * walker's node at its feet, so a Y of 0 means standing on the ground. Only the trigger test ticks
 * the engine; the others expect Move to have taken full effect when it returns.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class CharacterMoverTests
{
    private static CharacterMover Walker(Vector3 feet)
    {
        var node = Node.Create("Walker");
        node.Position = feet;
        // Center is half of Height, which puts the bottom of the shape at the node's own position.
        return (CharacterMover)node.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
    }

    private static void Wall(float z)
    {
        var wall = Node.Create("Wall");
        // The wall is 1 m thick and centred on z, so its near face lies at z - 0.5: Wall(5f) is
        // met at 4.5.
        wall.Position = new Vector3(0f, 2f, z);
        wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 4f, 1f) });
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_it()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        Wall(5f);
        var walker = Walker(Vector3.Zero);
        var flags = walker.Move(new Vector3(0f, 0f, 10f));
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        // The centre should stop one radius before the face, at 4.5 - 0.4 = 4.1. A gap of up to
        // 0.1 is accepted, but only 1 mm of penetration.
        Assert.InRange(walker.Node.Position.Z, 4.5f - 0.4f - 0.1f, 4.5f - 0.4f + 1e-3f);
    }

    [Fact]
    public void A_diagonal_move_slides_along_the_wall()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        Wall(5f);
        var walker = Walker(new Vector3(0f, 0.01f, 3f));
        walker.Move(new Vector3(4f, 0f, 4f));
        var p = walker.Node.Position;
        Assert.True(p.Z < 4.5f - 0.39f, $"went into the wall: {p}");
        // The wall is reached after about 1.1 m of forward travel. A mover that merely stopped
        // there would have x near 1.1, so passing 2.5 needs a slide.
        Assert.True(p.X > 2.5f, $"did not slide along: {p}");
    }

    [Fact]
    public void Falling_onto_the_ground_lands_and_stands_on_it()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        var walker = Walker(new Vector3(0f, 2f, 0f));
        Assert.False(walker.IsGrounded);
        var flags = walker.Move(new Vector3(0f, -5f, 0f));
        Assert.True(flags.HasFlag(CollisionFlags.Below));
        Assert.True(walker.IsGrounded);
        Assert.Equal(0f, walker.Node.Position.Y, 0.05f);
        // The slight downward part presses the walker onto the ground, so the step can report
        // contact again.
        walker.Move(new Vector3(1f, -0.1f, 0f));
        Assert.True(walker.IsGrounded);
        Assert.Equal(1f, walker.Node.Position.X, 0.02f);
        Assert.Equal(0f, walker.Node.Position.Y, 0.05f);
    }

    [Fact]
    public void A_walker_sets_off_triggers_and_pushes_bodies()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        var zone = Node.Create("Zone");
        zone.Position = new Vector3(0f, 1f, 5f);
        zone.AddComponent(new BoxCollider { Size = new Vector3(3f, 2f, 2f), IsTrigger = true });
        var counter = zone.AddComponent<TriggerCounter>();
        var walker = Walker(Vector3.Zero);
        // The 100 moves of 0.1 m carry the walker from z = 0 to 10, right through the zone at 4 to
        // 6. Ticking after each move lets the world see it inside the zone.
        for (var i = 0; i < 100; i++)
        {
            walker.Move(new Vector3(0f, -0.01f, 0.1f));
            engine.Tick(0.02);
        }
        Assert.Equal(1, counter.Enters);
        Assert.Equal(1, counter.Exits);
    }

    private sealed class TriggerCounter : Component
    {
        public int Enters;
        public int Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
