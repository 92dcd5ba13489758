using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyward.Game.Flight;
using Skyward.Game.FlightAux;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Benchmarks.FlightAux;

/// <summary>
/// One fixed step (a whole engine frame with the physics step) with 200 rounds in flight from one gun: each
/// round's drag and life, its look-ahead ray every fifth step, and its rigid body in the physics step; and
/// the cost of firing one round from the pool and of parking it again.
/// </summary>
[MemoryDiagnoser]
public class ProjectileStepBenchmarks
{
    private const int StepsPerInvoke = 20;
    private const int Rounds = 200;

    private Engine _engine = null!;
    private GSGunAux _gun = null!;
    private Engine _firingEngine = null!;
    private GSGunAux _firingGun = null!;

    private static void ResetShared()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    private static GSGunAux ArmedBody(int prewarm, float life)
    {
        var root = Node.Create("carrier");
        root.Position = new Vector3(0f, 1000f, 0f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 10000f;
        body.UseGravity = false;
        var gunNode = Node.Create("gun", root);
        var gun = gunNode.AddComponent<GSGunAux>();
        gun.inputShotSource = GAircraft.TAxisSource.none;
        gun.raycastEnabled = false;
        gun.projectilePoolPrewarm = prewarm;
        gun.projectileLifetime = life;
        gun.projectileInitialSpeed = 1000f;
        var round = new Node("round") { Layer = LayerMask.ProjectileLayer };
        var roundBody = round.AddComponent<RigidBody>();
        roundBody.Mass = 0.1f;
        round.AddComponent<SphereCollider>().Radius = 0.15f;
        round.AddComponent<GSProjectileAux>().raycastImprovedCollisionLayermask = ~((1 << LayerMask.ProjectileLayer) | (1 << 2));
        gun.projectileClass = round;
        var blast = new Node("blast");
        blast.AddComponent<GSExplosionAux>();
        gun.explosionClass = blast;
        return gun;
    }

    [GlobalSetup]
    public void Setup()
    {
        ResetShared();
        _engine = new Engine();
        _gun = ArmedBody(Rounds, 1e6f);
        var dt = _engine.Time.FixedDeltaTime;
        _engine.Tick(dt);
        for (var i = 0; i < Rounds; i++)
        {
            _gun.projectileLaunch();
            _gun.Node.Parent!.Position += new Vector3(0.5f, 0f, 0f); // side by side
            _engine.Tick(dt);
        }
        for (var i = 0; i < 100; i++) _engine.Tick(dt);
        if (_gun.LiveProjectiles != Rounds) throw new InvalidOperationException($"{_gun.LiveProjectiles} rounds in flight");

        _firingEngine = new Engine();
        _firingGun = ArmedBody(4, 0.01f); // each round lives one step: fired, then parked
        _firingEngine.Tick(dt);
    }

    /// <summary>One engine frame of one fixed step with 200 rounds in flight.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void StepWith200RoundsInFlight()
    {
        _engine.MakeCurrent();
        var dt = _engine.Time.FixedDeltaTime;
        for (var i = 0; i < StepsPerInvoke; i++) _engine.Tick(dt);
    }

    /// <summary>A round fired from the pool and parked again a step later, with the step around it.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void FireAndParkOneRound()
    {
        _firingEngine.MakeCurrent();
        var dt = _firingEngine.Time.FixedDeltaTime;
        for (var i = 0; i < StepsPerInvoke; i++)
        {
            _firingGun.projectileLaunch();
            _firingEngine.Tick(dt);
            _firingEngine.Tick(dt);
        }
    }
}
