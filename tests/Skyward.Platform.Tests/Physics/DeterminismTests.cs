/*
 * Simulates the same pile of 30 boxes, with varied masses and spins, in two fresh engines for 4 s
 * each and requires the resulting positions and velocities to match.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class DeterminismTests
{
    private static List<Vector3> Run()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 30; i++)
        {
            var b = PhysicsScene.Box($"B{i}", new Vector3(i % 3 * 0.7f, 1f + i * 0.9f, i % 4 * 0.3f), new Vector3(1f, 0.6f, 0.8f), 1f + i % 5);
            b.AngularVelocity = new Vector3(0.1f * i, 0f, 0.05f * i);
            bodies.Add(b);
        }
        engine.RunFor(4.0);
        return bodies.SelectMany(b => new[] { b.Node.Position, b.Velocity }).ToList();
    }

    [Fact]
    public void The_same_scene_runs_the_same_bit_for_bit()
    {
        var a = Run();
        var b = Run();
        // The lists are compared in order and without a tolerance, so any drift fails.
        Assert.Equal(a, b);
    }
}
