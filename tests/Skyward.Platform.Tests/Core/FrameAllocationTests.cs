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
            var node = Node.Create("n" + i, i % 10 == 0 ? root : root.GetChild(root.ChildCount - 1));
            var worker = node.AddComponent<Worker>();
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
        Assert.Equal(50 + 3 * frames, engine.TotalFixedSteps);
    }
}
