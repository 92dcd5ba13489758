/*
 * Measures that a warmed-up physics step, and a ray cast into a caller's array, allocate nothing.
 * Each test builds a scene and runs the work once beforehand, so that one-off allocations are
 * over, then passes the same work to AllocationMeter.QuietestWindow and expects 0. Both also
 * assert what the scene did, so an idle world cannot pass for a frugal one.
 */
using Skyward.Platform.Diagnostics;
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void A_physics_step_allocates_nothing_once_warmed_up()
    {
        using var engine = new Engine();
        var terrain = Node.Create("Terrain");
        terrain.Position = new Vector3(-256f, 0f, -256f);
        terrain.AddComponent(new TerrainCollider
        {
            HeightField = HeightField.FromFunction(129, 129, 4f, (x, z) => 0.3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.05f)),
        });
        // Four layers of five: i / 5 is an integer division, so box 7 lands at x = 7 % 5 * 2 - 4 =
        // 0 and y = 2 + 1 * 1.5 = 3.5.
        for (var i = 0; i < 20; i++)
            PhysicsScene.Box($"Box{i}", new Vector3(i % 5 * 2f - 4f, 2f + i / 5 * 1.5f, 10f), Vector3.One);
        var zone = Node.Create("Zone");
        zone.Position = new Vector3(0f, 1f, 10f);
        zone.AddComponent(new BoxCollider { Size = new Vector3(6f, 2f, 6f), IsTrigger = true });
        var car = Node.Create("Car");
        car.Position = new Vector3(0f, 1.5f, -150f);
        Node.Create("Hull", car).AddComponent(new BoxCollider { Size = new Vector3(2f, 0.5f, 4f) });
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
        {
            var n = Node.Create("Wheel", car);
            n.LocalPosition = new Vector3(x, -0.2f, z);
            var w = n.AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            wheels.Add(w);
        }
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1000f;
        var world = engine.GetModule<PhysicsWorld>();

        wheels.ForEach(w => w.MotorTorque = 200f);
        // The closure over steps is created before QuietestWindow is entered, so its own
        // allocation stays outside the measured work.
        long Drive(int steps) => AllocationMeter.QuietestWindow(() =>
        {
            for (var i = 0; i < steps; i++)
            {
                body.AddForce(new Vector3(0f, 0f, 10f));
                Skyward.Platform.Physics.Physics.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out _, 100f);
                world.FixedStep(0.02f);
            }
        });
        Drive(70); // three windows: boxes settle, pools and tables reach their size
        // a driving car, resting boxes in a trigger, forces and ray casts: nothing for the collector
        Assert.Equal(0L, Drive(130));
        // The car starts at z = -150, so it must have covered more than 10 m.
        Assert.True(car.Position.Z > -140f, "the car drove");
        Assert.True(wheels.TrueForAll(w => w.IsGrounded));
    }

    [Fact]
    public void A_ray_cast_into_a_caller_s_array_allocates_nothing_with_several_hits_to_sort()
    {
        using var engine = new Engine();
        var terrain = Node.Create("Terrain");
        terrain.Position = new Vector3(-64f, 0f, -64f);
        terrain.AddComponent(new TerrainCollider { HeightField = HeightField.FromFunction(33, 33, 4f, (_, _) => 0f) });
        // The slabs are centred at y = 2, 5 and 8, so a ray coming down from y = 20 meets Slab2
        // first and the terrain last. That is the nearest-first order asserted below.
        for (var i = 0; i < 3; i++) PhysicsScene.Box($"Slab{i}", new Vector3(0f, 2f + i * 3f, 0f), new Vector3(4f, 0.5f, 4f));
        engine.GetModule<PhysicsWorld>().FixedStep(0.02f);
        var hits = new RaycastHit[8];
        var count = 0;
        void Cast() => count = Skyward.Platform.Physics.Physics.RaycastNonAlloc(new Vector3(0f, 20f, 0f), -Vector3.UnitY, hits, 100f);
        Cast();
        Assert.Equal(4, count);
        Assert.Equal(["Slab2", "Slab1", "Slab0", "Terrain"], hits.Take(count).Select(h => h.Node!.Name));
        Assert.Equal(0L, AllocationMeter.QuietestWindow(() =>
        {
            for (var i = 0; i < 100; i++) Cast();
        }));
    }
}
