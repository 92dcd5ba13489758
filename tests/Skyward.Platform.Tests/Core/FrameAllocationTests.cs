/*
 * Guards the frame loop and subtree switching against heap allocations. Both tests build a scene,
 * run it once or more to get one-time work out of the way, and then let AllocationMeter measure
 * repeated runs of the same action. The final counts prove that the measured work really ran, as
 * an idle engine would also allocate nothing.
 */
using Skyward.Platform.Diagnostics;
using System.Collections;
using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Worker : Component
    {
        public float Sum;

        protected internal override void FixedUpdate() => Sum += Time.Time.FixedDeltaTime;

        protected internal override void Update()
        {
            Node.Rotate(Vector3.UnitY, 30f * Time.Time.DeltaTime);
            Sum += Node.Forward.X;
        }

        protected internal override void LateUpdate() => Sum += Node.Position.Y;

        public IEnumerator Pulse()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var engine = new Engine();
        var root = Node.Create("World");
        for (var i = 0; i < 1000; i++)
        {
            // Every tenth node hangs under the root and the nine after it under that node, giving
            // 100 groups of ten.
            var node = Node.Create("n" + i, i % 10 == 0 ? root : root.GetChild(root.ChildCount - 1));
            var worker = node.AddComponent<Worker>();
            // Ten of the 1000 workers also run an endless coroutine, so resuming coroutines is
            // measured too.
            if (i % 100 == 0) worker.StartCoroutine(worker.Pulse());
        }
        for (var i = 0; i < 50; i++) engine.Tick(0.02); // warm up: starts, lists, JIT

        // A per-frame allocation shows in every window; the runtime's own one-off work (a late JIT of a rare
        // path while other tests load the machine) shows in one at most, so the quietest of three windows counts.
        const int frames = 200;
        var quietest = AllocationMeter.QuietestWindow(() =>
        {
            for (var i = 0; i < frames; i++) engine.Tick(0.02);
        });

        Assert.Equal(0, quietest);
        // Ticks of 0.02 s yield one fixed step apiece: 50 for the warm-up plus 3 windows of 200
        // make 650.
        Assert.Equal(50 + 3 * frames, engine.TotalFixedSteps);
    }

    private sealed class Lamp : Component
    {
        public int Switched;

        protected internal override void OnEnable() => Switched++;

        protected internal override void OnDisable() => Switched++;
    }

    [Fact]
    public void Turning_a_subtree_off_and_on_allocates_nothing()
    {
        using var engine = new Engine();
        var highlight = Node.Create("Highlight");
        var lamps = new List<Lamp> { highlight.AddComponent<Lamp>(), highlight.AddComponent<Lamp>() };
        // Lamps sit on the switched node, on its children and one level deeper, so the switch has
        // to travel down the tree.
        for (var i = 0; i < 3; i++) lamps.Add(Node.Create("Glow" + i, highlight).AddComponent<Lamp>());
        lamps.Add(Node.Create("Inner", highlight.GetChild(0)).AddComponent<Lamp>());
        engine.Tick(0.02);
        void Blink()
        {
            for (var i = 0; i < 50; i++)
            {
                highlight.SetActive(false);
                highlight.SetActive(true);
            }
        }
        // An unmeasured first run, so that one-time costs fall outside the windows.
        Blink();

        var quietest = AllocationMeter.QuietestWindow(Blink);

        Assert.Equal(0, quietest);
        // One enable on creation, then four runs (this warm-up and three windows) of 50 blinks
        // with two calls each: 1 + 4 * 100 = 401.
        Assert.All(lamps, l => Assert.Equal(1 + 4 * 100, l.Switched)); // every lamp off and on in every blink
        Assert.True(highlight.GetChild(0).GetChild(0).ActiveInHierarchy);
    }
}
