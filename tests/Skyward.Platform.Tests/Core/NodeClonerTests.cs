/*
 * Checks what Node.Instantiate does with the fields of a component when it copies a small tree.
 * The test builds a body with a foot, gives both a Walker, fills the body's Walker with references
 * of many shapes, then copies the body and compares field by field. References to nodes and
 * components inside the copied tree must lead to their counterparts in the copy, while those to
 * the outside node stay as they are. Containers and serializable objects must be new instances, so
 * that later changes to the copy do not reach the source.
 */
using Skyward.Platform.Core;

// a [Serializable] class outside any namespace: copies must still get their own instance
[Serializable]
public sealed class GlobalSettings
{
    public float value;
}

namespace Skyward.Platform.Tests.Core
{
    public class NodeClonerTests
    {
        [Serializable]
        public sealed class Leg
        {
            /// <summary>
            /// A node reference one level down, inside a plain serializable object, so re-pointing
            /// has to go into nested objects as well as component fields.
            /// </summary>
            public Node? foot;
        }

        private sealed class Walker : Component
        {
            public Node? self;
            public Node? outside;
            public Walker? twin;
            public List<Node> parts = new();
            public Node[] partArray = [];
            public Leg leg = new();
            /// <summary>
            /// The comparer ignores case so that the copy can be asked for "FOOT" after "foot" was
            /// stored; a copy with a default comparer would not find the key.
            /// </summary>
            public Dictionary<string, Node> byName = new(StringComparer.OrdinalIgnoreCase);
            public HashSet<int> seen = new();
            public GlobalSettings settings = new();
            public Action? onStep;
        }

        [Fact]
        public void A_copy_points_into_itself_shares_only_outside_references_and_owns_its_containers()
        {
            using var engine = new Engine();
            var outside = Node.Create("Outside");
            // Made with new rather than Node.Create, so this tree is not live and can serve as a
            // template; the last two asserts rely on that.
            var original = new Node("Body");
            var foot = new Node("Foot");
            foot.SetParent(original);
            var walker = original.AddComponent<Walker>();
            var footWalker = foot.AddComponent<Walker>();
            walker.self = original;
            walker.outside = outside;
            walker.twin = footWalker;
            walker.parts.Add(foot);
            // Mixes an inner and an outer node in one array, so each element has to be decided by
            // itself: the first is re-pointed, the second kept.
            walker.partArray = [foot, outside];
            walker.leg.foot = foot;
            walker.byName["foot"] = foot;
            walker.seen.Add(1);
            walker.settings.value = 2;
            walker.onStep = () => { };

            var copy = Node.Instantiate(original);
            var c = copy.GetComponent<Walker>()!;
            var copyFoot = copy.FindChild("Foot")!;

            Assert.Same(copy, c.self);
            Assert.Same(outside, c.outside);
            // A component reference is re-pointed like a node reference: it leads to the Walker on
            // the copied foot.
            Assert.Same(copyFoot.GetComponent<Walker>(), c.twin);
            Assert.Equal(new[] { copyFoot }, c.parts);
            Assert.Equal(new[] { copyFoot, outside }, c.partArray);
            Assert.NotSame(walker.leg, c.leg);
            Assert.Same(copyFoot, c.leg.foot);
            Assert.Same(copyFoot, c.byName["FOOT"]); // same comparer, re-pointed value
            Assert.NotSame(walker.byName, c.byName);
            Assert.NotSame(walker.seen, c.seen);
            Assert.NotSame(walker.settings, c.settings);
            Assert.Equal(2f, c.settings.value);
            Assert.Null(c.onStep); // runtime subscriptions are not copied

            // Changing the copy's containers and then counting the source's proves the separation
            // by behaviour: each source container must still hold its one entry.
            c.seen.Add(2);
            c.byName["extra"] = copy;
            Assert.Single(walker.seen);
            Assert.Single(walker.byName);
            // Copying brings the new tree to life without waking the template it was made from.
            Assert.False(original.IsLive);
            Assert.True(copy.IsLive);
        }
    }
}
