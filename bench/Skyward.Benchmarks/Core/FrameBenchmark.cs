using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyward.Platform.Core;

namespace Skyward.Benchmarks.Core;

/// <summary>
/// One frame (one fixed step, the updates, end of frame) of a scene of 1,000 nodes, each with a component
/// that steps and moves its node, in a tree ten levels deep below ten roots.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private Engine _engine = null!;

    public sealed class Mover : Component
    {
        public float Travelled;

        protected internal override void FixedUpdate() => Travelled += Skyward.Platform.Time.Time.FixedDeltaTime;

        protected internal override void Update()
        {
            Node.Rotate(Vector3.UnitY, 45f * Skyward.Platform.Time.Time.DeltaTime);
            Travelled += Node.Forward.Z;
        }
    }

    [Params(1000)]
    public int Nodes;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        Node? parent = null;
        for (var i = 0; i < Nodes; i++)
        {
            if (i % 100 == 0) parent = null;
            var node = Node.Create("n" + i, parent);
            node.AddComponent<Mover>();
            if (i % 10 == 9) parent = node;
        }
        for (var i = 0; i < 10; i++) _engine.Tick(0.02);
    }

    [Benchmark]
    public void Frame() => _engine.Tick(0.02);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
