using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

/// <summary>
/// The broad phase's table of potential pairs, which the narrow phase walks every step, stays small while few pairs
/// are near each other, grows when many are, comes back small afterwards, and contacts are found all along.
/// </summary>
public class BroadphasePairTableTests
{
    private static RigidBody[] Grid(int count, float y)
    {
        var boxes = new RigidBody[count];
        for (var i = 0; i < count; i++)
            boxes[i] = PhysicsScene.Box($"Box {i}", new Vector3(i % 20 * 3f - 30f, y, i / 20 * 3f - 30f), Vector3.One);
        return boxes;
    }

    [Fact]
    public void A_few_pairs_live_in_the_small_table_and_collide()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 2f, 0f), Vector3.One);
        engine.RunFor(2f);
        Assert.Equal(BroadphasePairTable.SmallSlots, engine.GetModule<PhysicsWorld>().BroadphasePairSlots);
        Assert.Equal(0.5f, box.Node.Position.Y, 0.02f);
    }

    [Fact]
    public void The_table_grows_for_many_pairs_and_shrinks_again_when_they_are_gone()
    {
        using var engine = new Engine();
        var physics = engine.GetModule<PhysicsWorld>();
        PhysicsScene.Ground();
        // 300 boxes just above the ground: 300 box-ground pairs, more than half the small table holds
        var boxes = Grid(300, 0.6f);
        engine.RunFor(0.5f);
        Assert.True(physics.BroadphasePairSlots > BroadphasePairTable.SmallSlots, $"{physics.BroadphasePairSlots} slots for 300 pairs");
        Assert.All(boxes, b => Assert.Equal(0.5f, b.Node.Position.Y, 0.02f));

        // 10 are left: the next step lays the table small again, and every box, old or new, still meets the ground
        for (var i = 10; i < boxes.Length; i++) Node.DestroyImmediate(boxes[i].Node);
        var dropped = PhysicsScene.Box("Dropped", new Vector3(40f, 3f, 40f), Vector3.One);
        engine.RunFor(2f);
        Assert.Equal(BroadphasePairTable.SmallSlots, physics.BroadphasePairSlots);
        for (var i = 0; i < 10; i++) Assert.Equal(0.5f, boxes[i].Node.Position.Y, 0.02f);
        Assert.Equal(0.5f, dropped.Node.Position.Y, 0.02f);
    }
}
