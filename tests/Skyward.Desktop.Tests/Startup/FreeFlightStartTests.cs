using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Desktop.Tests.Headless;
using Skyward.Game.Flight;

namespace Skyward.Desktop.Tests.Startup;

/// <summary><c>--scene GameScene --plane N</c>: free flight starts at once with plane N on the runway threshold.</summary>
[Collection(FlightStatics.Name)]
public sealed class FreeFlightStartTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("skyward-free-flight-").FullName;

    public FreeFlightStartTests()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private HeadlessResult Run(int plane) => HeadlessRunner.Execute(new CommandLineOptions
    {
        Headless = true, Scene = "GameScene", Plane = plane, Seconds = 2, DataDirectory = _dataDir,
    });

    [Fact]
    public void Plane_zero_stands_on_the_threshold_of_runway_36_and_reports_its_telemetry()
    {
        var result = Run(0);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Empty(result.Report["errors"]!.AsArray());
        var samples = result.Report["telemetry"]!.AsArray();
        Assert.Equal(5, samples.Count); // 0, 0.5, 1, 1.5, 2: the plane stands there from the first step
        var last = samples[^1]!;
        var position = last["position"]!.AsArray();
        Assert.InRange((double)position[0]!, -1, 1);
        Assert.InRange((double)position[2]!, -562, -555);
        // resting on its wheels on the runway surface (8.1 m), not sunk into it nor dropped from above
        Assert.InRange((double)position[1]!, 8.3, 10.5);
        Assert.InRange((double)last["speed"]!, 0, 0.5);
        Assert.False((bool)last["crashed"]!);
    }

    [Fact]
    public void A_plane_the_fleet_does_not_have_is_refused_at_start()
    {
        var result = Run(40);
        Assert.Equal(HeadlessRunner.ExitStartFailed, result.ExitCode);
        Assert.StartsWith("there is no plane 40: 'GameScene' has planes 0 to ", result.Error);
    }
}
