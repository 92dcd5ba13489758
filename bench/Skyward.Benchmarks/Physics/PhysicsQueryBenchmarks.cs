/*
 * Setup lays out a grid of boxes and a few falling crates in an engine and steps its world once;
 * the benchmark then casts the same ray in that world without stepping it again, so each cast sees
 * the same scene. The cleanup disposes the engine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Benchmarks.Physics;

/// <summary>A downward ray cast in a town of 1,000 static boxes (and a few bodies), as the game's ground probes do.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _world = _engine.GetModule<PhysicsWorld>();
        var town = Node.Create("Town");
        for (var i = 0; i < 1000; i++)
        {
            var block = Node.Create($"Block{i}", town);
            // Fills rows of 32 along x, 10 m apart: block 495 is column 15 of row 15, at x 150, z
            // 150.
            block.LocalPosition = new Vector3(i % 32 * 10f, 2f, i / 32 * 10f);
            block.AddComponent(new BoxCollider { Size = new Vector3(6f, 4f, 6f) });
        }
        for (var i = 0; i < 5; i++)
        {
            var n = Node.Create($"Crate{i}");
            n.Position = new Vector3(i * 3f, 20f, -10f);
            n.AddComponent(new BoxCollider { Size = Vector3.One });
            n.AddComponent<RigidBody>();
        }
        _world.FixedStep(0.02f);
    }

    [Benchmark]
    public bool RaycastDown()
    {
        _engine.MakeCurrent();
        // The point x 151, z 149 lies within the 6 m footprint of Block495, not in a gap between
        // blocks.
        return _world.Raycast(new Vector3(151f, 100f, 149f), -Vector3.UnitY, out _, 1e9f, -24);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
