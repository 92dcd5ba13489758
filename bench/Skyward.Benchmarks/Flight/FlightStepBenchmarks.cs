/*
 * Builds an aircraft from named nodes in Setup, brings it into flight, and then times its fixed
 * step in two ways: called directly on the aircraft, and through a full engine tick. Both
 * benchmarks work on the same aircraft, whose state carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Benchmarks.Flight;

/// <summary>
/// One fixed step of the flight model for an aircraft of 30 labelled surfaces and 10 pivots (three channels
/// each), alone and as a whole engine frame with the physics step.
/// </summary>
[MemoryDiagnoser]
public class FlightStepBenchmarks
{
    private Engine _engine = null!;
    private GAircraft _aircraft = null!;

    [GlobalSetup]
    public void Setup()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
        _engine = new Engine();
        Node.Create("Wind").AddComponent<GWindBasic>();

        var root = new Node("Airplane") { LocalPosition = new Vector3(0, 500, 0) };
        var body = root.AddComponent<RigidBody>();
        body.Mass = 500f;
        body.UseGravity = false;
        for (var i = 0; i < 30; i++)
        {
            // The first ten nodes carry pivot labels in their names; the third channel differs for
            // each, from aux0 to aux9.
            var pivot = i < 10 ? $"pivot_axis1:elevator_axis1min:-10_axis1max:10_axis2:rudder_axis3:aux{i}_" : "";
            var n = new Node($"p{i}_surface_laminarflow_{pivot}")
            {
                LocalPosition = new Vector3(i % 6 - 2.5f, 0, i / 6 - 2f),
                LocalScale = new Vector3(1.5f, 0.05f, 0.8f),
            };
            n.SetParent(root, false);
            // Only the twenty nodes without a pivot get a collider.
            if (i >= 10) n.AddComponent<BoxCollider>();
        }
        _aircraft = root.AddComponent<GAircraft>();
        _aircraft.kineticsGroundEffect = GAircraft.TGroundEffectType.airplanesoft2;
        _engine.Scenes.ActiveScene.AddRoot(root);
        // One tick runs with the aircraft in the scene before it is placed; fifty more follow
        // before anything is timed.
        _engine.Tick(_engine.Time.FixedDeltaTime);
        _aircraft.placeAt(root.Position, Vector3.Zero, 40f);
        for (var i = 0; i < 50; i++) _engine.Tick(_engine.Time.FixedDeltaTime);
    }

    [Benchmark(Description = "flight model fixed step (30 surfaces, 10 pivots)")]
    public void FlightModelStep() => _aircraft.RunFixedStep();

    [Benchmark(Description = "engine frame: flight model + physics step")]
    public void FrameWithPhysics() => _engine.Tick(_engine.Time.FixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        GAircraft.ResetShared();
    }
}
