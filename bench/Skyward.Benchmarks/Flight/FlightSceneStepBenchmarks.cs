using BenchmarkDotNet.Attributes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Startup;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Benchmarks.Flight;

/// <summary>
/// One fixed step of the real flight scene (a whole headless engine frame: every component, the trainer's flight
/// model and landing gear, the physics over the island's terrain and its scenery colliders), with the shipped
/// scenery and with <see cref="TreeFactor"/> times the trees. The trainer runs its take-off roll and climbs out at
/// full power, put back on the runway every 40 s of flight, so ground contact and flight are both in the figure.
/// </summary>
[MemoryDiagnoser]
public class FlightSceneStepBenchmarks
{
    private const int StepsPerInvoke = 50;
    private const int StepsPerRun = 2000;

    private GameSession _session = null!;
    private GAircraft _trainer = null!;
    private string _dataDirectory = null!;
    private int _steps;
    private System.Numerics.Vector3 _startPosition;
    private System.Numerics.Vector3 _startEuler;

    [Params(1, 4)]
    public int TreeFactor { get; set; }

    /// <summary>Static colliders in the world, for the figure's caption.</summary>
    public int StaticColliders { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
        _dataDirectory = Directory.CreateTempSubdirectory("skyward-bench-").FullName;
        _session = Open(TreeFactor, _dataDirectory);
        Step(1);
        _trainer = _session.Engine.Scenes.AllNodes(includeInactive: false).Select(n => n.GetComponent<GAircraft>()).First(a => a != null)!;
        _startPosition = _trainer.Node.Position;
        _startEuler = _trainer.Node.EulerAngles;
        Step(300);
        StaticColliders = _session.Engine.GetModule<PhysicsWorld>().Colliders.Count(c => c.AttachedRigidBody == null);
    }

    /// <summary>The flight scene with the trainer on the runway and the trees multiplied, before its first frame.</summary>
    public static GameSession Open(int treeFactor, string dataDirectory)
    {
        var session = GameSession.Create(new CommandLineOptions
        {
            Scene = "GameScene", Plane = 0, Headless = true, DataDirectory = dataDirectory, Host = HostKind.None,
        }, headless: true);
        session.LoadStartScene();
        foreach (var node in session.Engine.Scenes.AllNodes(includeInactive: true))
            if (node.GetComponent<SceneryScatter>() is { } scatter) scatter.TreeCount *= treeFactor;
        return session;
    }

    private void Step(int steps)
    {
        var engine = _session.Engine;
        engine.MakeCurrent();
        var dt = engine.Time.FixedDeltaTime;
        for (var i = 0; i < steps; i++)
        {
            if (_trainer != null)
            {
                if (++_steps % StepsPerRun == 0) _trainer.placeAt(_startPosition, _startEuler, true, 0f);
                _trainer.inputThrottle_output = 1f;
                _trainer.inputElevator_output = _trainer.body != null && _trainer.body.Velocity.Length() > 27f ? 0.62f : 0.5f;
            }
            engine.Tick(dt);
        }
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke, Description = "flight scene fixed step, trainer")]
    public void FlightSceneFixedStep() => Step(StepsPerInvoke);

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
        GAircraft.ResetShared();
        try { Directory.Delete(_dataDirectory, true); } catch (IOException) { }
    }
}
