using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Flight;

[Collection(FlightCollection.Name)]
public class FlightStepAllocationTests
{
    /// <summary>
    /// An aircraft of 30 labelled surfaces (10 of them on pivots) and a wind source, flying. The turning control
    /// surfaces carry no colliders: the physics layer rebuilds a body's compound shape when a child collider
    /// moves, which allocates there, not in the flight model.
    /// </summary>
    private static GAircraft Busy(FlightScene scene)
    {
        var wind = Node.Create("Wind");
        wind.AddComponent<GWindBasic>();
        var a = scene.Aircraft(root =>
        {
            for (var i = 0; i < 30; i++)
            {
                var pivot = i < 10 ? $"pivot_axis1:elevator_axis1min:-10_axis1max:10_axis2:rudder_axis3:aux{i}_" : "";
                var n = FlightScene.Child(root, $"p{i}_surface_laminarflow_{pivot}",
                    new Vector3(i % 6 - 2.5f, 0, i / 6 - 2f), new Vector3(1.5f, 0.05f, 0.8f));
                if (i >= 10) n.AddComponent<BoxCollider>();
            }
        }, gravity: true, configure: c => c.kineticsGroundEffect = GAircraft.TGroundEffectType.airplanesoft2);
        scene.Step();
        a.placeAt(new Vector3(0, 500, 0), Vector3.Zero, 40f);
        return a;
    }

    [Fact]
    public void A_fixed_step_of_the_flight_model_allocates_nothing()
    {
        using var scene = new FlightScene();
        var a = Busy(scene);
        Assert.Equal((30, 10), (a.labeled_surfaces_count, a.labeled_surfacepivots_count));
        scene.Step(100);
        for (var i = 0; i < 50; i++) a.RunFixedStep();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++) a.RunFixedStep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_frame_with_the_physics_step_allocates_nothing_in_the_flight_model()
    {
        using var scene = new FlightScene();
        var a = Busy(scene);
        scene.Step(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(200);
        var perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 200.0;
        Assert.True(perStep == 0, $"{perStep} bytes per frame");
    }
}
