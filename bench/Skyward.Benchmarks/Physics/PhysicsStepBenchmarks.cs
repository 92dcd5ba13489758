/*
 * Setup builds two separate engines, one with a braked four-wheeled car on rolling terrain and one
 * with stacked boxes, and runs each world until its bodies have had time to come to rest. Each
 * benchmark then makes its own engine current and advances that world by one step. The worlds are
 * not rebuilt between invocations, so each step continues from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Benchmarks.Physics;

/// <summary>
/// One fixed physics step (0.02 s) of small worlds, after they have settled: a 1,000 kg body on four wheel
/// colliders standing on a 256 × 256 height field, and 100 dynamic boxes resting in a heap on the ground.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private Engine _wheelsEngine = null!;
    private PhysicsWorld _wheelsWorld = null!;
    private Engine _boxesEngine = null!;
    private PhysicsWorld _boxesWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        _wheelsEngine = new Engine();
        _wheelsWorld = _wheelsEngine.GetModule<PhysicsWorld>();
        BuildWheeledBody();
        // 200 steps are 4 s of simulated time, enough for the drop onto the terrain to be over
        // before measuring. This runs before the second engine is created, while this one is still
        // the latest.
        for (var i = 0; i < 200; i++) _wheelsWorld.FixedStep(0.02f);

        _boxesEngine = new Engine();
        _boxesWorld = _boxesEngine.GetModule<PhysicsWorld>();
        BuildBoxes();
        for (var i = 0; i < 300; i++) _boxesWorld.FixedStep(0.02f);
    }

    private static void BuildWheeledBody()
    {
        var terrain = Node.Create("Terrain");
        // 256 samples 2 m apart span 510 m, so an offset of -255 puts the middle of the field
        // under the car at the origin.
        terrain.Position = new Vector3(-255f, 0f, -255f);
        terrain.AddComponent(new TerrainCollider
        {
            HeightField = HeightField.FromFunction(256, 256, 2f,
                (x, z) => 1.5f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.02f) + 0.2f * MathF.Sin(x * 0.4f + z * 0.3f)),
        });
        var car = Node.Create("Car");
        car.Position = new Vector3(0f, 3f, 0f);
        Node.Create("Hull", car).AddComponent(new BoxCollider { Size = new Vector3(2f, 0.5f, 4f) });
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
        {
            var n = Node.Create("Wheel", car);
            n.LocalPosition = new Vector3(x, -0.2f, z);
            var w = n.AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            // The brakes stay on and no drive is set, which keeps the car from rolling down the
            // slope during the run.
            w.BrakeTorque = 2000f;
        }
        car.AddComponent<RigidBody>().Mass = 1000f;
    }

    private static void BuildBoxes()
    {
        var ground = Node.Create("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
        for (var i = 0; i < 100; i++)
        {
            var n = Node.Create($"Box{i}");
            // Four layers of 5 × 5 boxes with small gaps, the lowest 0.1 m above the ground's top
            // at y 0. Box 37 gets x 2.4 (37 % 5 = 2), y 1.7 (layer 1) and z 2.4 (7 % 5 = 2).
            n.Position = new Vector3(i % 5 * 1.2f, 0.6f + i / 25 * 1.1f, i / 5 % 5 * 1.2f);
            n.AddComponent(new BoxCollider { Size = Vector3.One });
            n.AddComponent<RigidBody>().Mass = 10f;
        }
    }

    [Benchmark]
    public void FourWheelBodyOverHeightField()
    {
        // Setup created the boxes' engine last, so this one has to be made current again before
        // its world is stepped.
        _wheelsEngine.MakeCurrent();
        _wheelsWorld.FixedStep(0.02f);
    }

    [Benchmark]
    public void HundredDynamicBoxes()
    {
        _boxesEngine.MakeCurrent();
        _boxesWorld.FixedStep(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _wheelsEngine.Dispose();
        _boxesEngine.Dispose();
    }
}
