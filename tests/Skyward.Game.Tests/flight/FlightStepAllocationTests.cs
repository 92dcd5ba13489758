using Skyward.Platform.Diagnostics;
using System.Numerics;
using Skyward.Game.Flight;
using Xunit.Abstractions;

namespace Skyward.Game.Tests.Flight;

/// <summary>A fixed step of a flying aircraft (drives, rotor model, gear, trails, controller) allocates nothing.</summary>
[Collection(FlightCollection.Name)]
public sealed class FlightStepAllocationTests(ITestOutputHelper output)
{
    private static long AllocatedOver(FlightScene scene, int steps) =>
        AllocationMeter.QuietestWindow(() => scene.Step(steps));

    [Fact]
    public void Trainer_on_its_take_off_run_allocates_nothing_per_step()
    {
        using var scene = new FlightScene();
        TestAircraft.Ground();
        var a = TestAircraft.Trainer(new Vector3(0f, 1f, 0f));
        a.inputThrottle_output = 1f; // engine, wash, wheels rolling and the smoke trail emitting
        scene.Step(400);
        var bytes = AllocatedOver(scene, 200);
        output.WriteLine($"trainer: {bytes} bytes over 200 steps");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Hovering_helicopter_allocates_nothing_per_step()
    {
        using var scene = new FlightScene();
        TestAircraft.Ground();
        var a = TestAircraft.Helicopter(new Vector3(0f, 0.55f, 0f), autolevel: true);
        a.inputThrottle_output = 0.47f;
        scene.Step(600);
        // long enough for the vibrators' generator (used by the rotor's buffeting) to be renewed several times
        var bytes = AllocatedOver(scene, 6000);
        output.WriteLine($"helicopter: {bytes} bytes over 6000 steps");
        Assert.Equal(0, bytes);
    }
}
