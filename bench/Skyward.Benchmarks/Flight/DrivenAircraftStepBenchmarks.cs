using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyward.Game.Flight;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Benchmarks.Flight;

/// <summary>
/// One fixed step (a whole engine frame with the physics step) of each labelled test aircraft: the propeller
/// trainer in its climb-out (propeller, wash, three wheels with landing gear, pivot, smoke trail) and the
/// helicopter hovering on its rotor model under the auto-level controller; and the trainer's drive and trail
/// stages on their own.
/// </summary>
[MemoryDiagnoser]
public class DrivenAircraftStepBenchmarks
{
    private const int StepsPerInvoke = 50;
    private static readonly Vector3 TrainerStart = new(0f, 1f, 0f);

    private Engine _trainerEngine = null!;
    private GAircraft _trainer = null!;
    private Engine _heliEngine = null!;
    private GAircraft _heli = null!;
    private int _trainerInvokes;

    private static void ResetShared()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    [GlobalSetup]
    public void Setup()
    {
        ResetShared();
        _trainerEngine = new Engine();
        TestAircraft.Ground();
        _trainer = TestAircraft.Trainer(TrainerStart);
        StepTrainer(300);

        _heliEngine = new Engine();
        TestAircraft.Ground();
        _heli = TestAircraft.Helicopter(new Vector3(0f, 0.55f, 0f), autolevel: true);
        StepHelicopter(1500);
    }

    private void StepTrainer(int steps)
    {
        _trainerEngine.MakeCurrent();
        var dt = _trainerEngine.Time.FixedDeltaTime;
        for (var i = 0; i < steps; i++)
        {
            _trainer.inputThrottle_output = 1f;
            _trainer.inputElevator_output = _trainer.body != null && _trainer.body.Velocity.Length() > 26f ? 0.6f : 0.5f;
            _trainerEngine.Tick(dt);
        }
    }

    private void StepHelicopter(int steps)
    {
        _heliEngine.MakeCurrent();
        var dt = _heliEngine.Time.FixedDeltaTime;
        for (var i = 0; i < steps; i++)
        {
            var climb = Mathf.Clamp(0.5f * (15f - _heli.Node.Position.Y), -1f, 1f);
            _heli.inputThrottle_output = Mathf.Clamp(0.45f + 0.05f * (climb - (_heli.body?.Velocity.Y ?? 0f)), 0.3f, 0.6f);
            _heliEngine.Tick(dt);
        }
    }

    /// <summary>The trainer's take-off run and climb, started again every 40 s of flight.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void TrainerFixedStep()
    {
        if (++_trainerInvokes % 40 == 0) _trainer.placeAt(TrainerStart, Vector3.Zero, true, 0f);
        StepTrainer(StepsPerInvoke);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void HelicopterFixedStep() => StepHelicopter(StepsPerInvoke);

    /// <summary>The drive stage (propeller speed model, thrust, publication) and the trail stage of the trainer alone.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void TrainerDriveAndTrailStages()
    {
        _trainerEngine.MakeCurrent();
        for (var i = 0; i < StepsPerInvoke; i++)
        {
            _trainer.ProcessDrives();
            _trainer.ProcessTrails();
        }
    }
}
