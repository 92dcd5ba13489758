/*
 * Checks when a node tells its transform listeners that it has moved. The tests share one small
 * tree with a counting listener on node b, then move, turn, scale or reparent some node and
 * compare the count. A change to b or to a node above it is heard once, while changes below it or
 * in another branch are not heard. Poses written by the simulation go unheard as well. Since the
 * count runs on through a test, it is set back to zero wherever the setup itself would be heard.
 */
using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Core;

public class TransformListenerTests
{
    private sealed class Counter : ITransformListener
    {
        public int Heard;
        public void OnTransformChanged() => Heard++;
    }

    /// <summary>root / a / b (listened) / c, and root / other.</summary>
    private static (Node root, Node a, Node b, Node c, Node other, Counter heard) Tree()
    {
        // The nodes are linked before the listener is added, so building the tree is not counted
        // and the count starts at zero.
        var root = new Node("root");
        var a = new Node("a");
        a.SetParent(root);
        var b = new Node("b");
        b.SetParent(a);
        var c = new Node("c");
        c.SetParent(b);
        var other = new Node("other");
        other.SetParent(root);
        var heard = new Counter();
        b.AddTransformListener(heard);
        return (root, a, b, c, other, heard);
    }

    /// <summary>
    /// Each row holds a label for the failure message, an action on (root, a, b, c, other) and the
    /// number of calls expected. Position and rotation set in one write count as one move, not two,
    /// and reading the world pose counts as none.
    /// </summary>
    public static TheoryData<string, Action<Node, Node, Node, Node, Node>, int> Moves => new()
    {
        { "its own position", (_, _, b, _, _) => b.LocalPosition = Vector3.One, 1 },
        { "its own rotation", (_, _, b, _, _) => b.LocalEulerAngles = new Vector3(0f, 30f, 0f), 1 },
        { "its own scale", (_, _, b, _, _) => b.LocalScale = new Vector3(2f), 1 },
        { "its world pose in one write", (_, _, b, _, _) => b.SetPositionAndRotation(Vector3.One, Quaternion.Identity), 1 },
        { "its parent", (_, a, _, _, _) => a.Position = new Vector3(5f, 0f, 0f), 1 },
        { "the root", (root, _, _, _, _) => root.Rotate(Vector3.UnitY, 10f), 1 },
        { "a reparent of the node", (_, _, b, _, other) => b.SetParent(other), 1 },
        { "a reparent of its parent", (_, a, _, _, other) => a.SetParent(other), 1 },
        { "a child", (_, _, _, c, _) => c.LocalPosition = Vector3.One, 0 },
        { "a sibling branch", (_, _, _, _, other) => other.LocalPosition = Vector3.One, 0 },
        { "a read of its pose", (_, _, b, _, _) => _ = b.Position + b.LossyScale, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_listener_hears_moves_of_its_node_and_ancestors_only(string move, Action<Node, Node, Node, Node, Node> act, int expected)
    {
        var (root, a, b, c, other, heard) = Tree();
        act(root, a, b, c, other);
        // Assert.True is used rather than Assert.Equal so that a failure names the move that was
        // made.
        Assert.True(expected == heard.Heard, $"{move}: heard {heard.Heard} times, expected {expected}");
    }

    [Fact]
    public void A_pose_published_by_the_simulation_is_not_heard()
    {
        var (_, a, b, _, _, heard) = Tree();
        // Writes the parent first and then the listened node, so neither an inherited nor a direct
        // simulation pose may raise the count.
        a.SetWorldPoseFromSimulation(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        b.SetWorldPoseFromSimulation(new Vector3(4f, 5f, 6f), Quaternion.Identity);
        Assert.Equal(0, heard.Heard);
        // The pose did arrive, so the silence is not because the write was ignored. It is b's own
        // world pose, not one shifted by its parent's.
        Assert.Equal(new Vector3(4f, 5f, 6f), b.Position);
    }

    [Fact]
    public void After_a_reparent_the_new_ancestors_are_heard_and_the_old_ones_are_not()
    {
        var (root, a, b, _, other, heard) = Tree();
        b.SetParent(other);
        // The reparent is itself heard once, so the count is cleared before the moves under test.
        heard.Heard = 0;
        a.LocalPosition = new Vector3(3f, 0f, 0f);
        Assert.Equal(0, heard.Heard);
        other.LocalPosition = new Vector3(3f, 0f, 0f);
        Assert.Equal(1, heard.Heard);
        // and back, through a detached state
        b.SetParent(null);
        // Passing through no parent must leave b properly linked again: the path root, a, b has to
        // carry moves once more.
        b.SetParent(a);
        heard.Heard = 0;
        other.LocalPosition = Vector3.Zero;
        root.LocalPosition = Vector3.One;
        // Two moves were made after the reset. The one of other no longer concerns b, the one of
        // root reaches it through a, which leaves one.
        Assert.Equal(1, heard.Heard);
    }

    [Fact]
    public void Every_listener_of_a_subtree_hears_a_move_and_a_removed_one_no_longer_does()
    {
        var (root, _, b, c, other, heard) = Tree();
        var onC = new Counter();
        var onOther = new Counter();
        c.AddTransformListener(onC);
        other.AddTransformListener(onOther);
        root.LocalPosition = Vector3.One;
        // One move of the root reaches listeners at different depths and in both branches, each of
        // them once.
        Assert.Equal((1, 1, 1), (heard.Heard, onC.Heard, onOther.Heard));

        b.RemoveTransformListener(heard);
        b.RemoveTransformListener(heard); // a second removal changes nothing
        root.LocalPosition = Vector3.Zero;
        // The listener taken off b stays at 1 while the other two go to 2: removing one listener
        // must not cut off c, which lies below b.
        Assert.Equal((1, 2, 2), (heard.Heard, onC.Heard, onOther.Heard));
        c.RemoveTransformListener(onC);
        other.RemoveTransformListener(onOther);
        root.LocalPosition = Vector3.One;
        // With no listeners left in the tree, a further move of the root changes none of the
        // counts.
        Assert.Equal((1, 2, 2), (heard.Heard, onC.Heard, onOther.Heard));
    }
}
