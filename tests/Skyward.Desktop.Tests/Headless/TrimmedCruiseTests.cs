using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Platform.Content;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// The committed example content/inputs/trainer-trimmed-cruise.json: the trainer takes off with the stick half
/// back, climbs on the centred stick, then sets cruise power and trims for level flight; for the last minutes no
/// control moves and it holds its height on the trim alone.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class TrimmedCruiseTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-cruise-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_trimmed_trainer_holds_its_height_within_30_m_for_a_minute_hands_off()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
        var file = Path.Combine(ContentRoot.Find(), "inputs", "trainer-trimmed-cruise.json");
        Aircraft? player = null;
        var run = HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "GameScene", Plane = 0, Seconds = 220, InputScript = file,
            DataDirectory = Path.Combine(_dir, "data"),
        }, beforeFrame: (engine, _) => player ??= engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>());
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.False((bool)run.Report["crashed"]!);

        // the last control moved at 100 s; a minute later, and for a minute, the height stays within ±30 m
        var samples = run.Report["telemetry"]!.AsArray()
            .Where(s => (double)s!["time"]! is >= 160 and <= 220)
            .Select(s => (Time: (double)s!["time"]!, Altitude: (double)s["altitude"]!, Speed: (double)s["speed"]!))
            .ToArray();
        var start = samples[0].Altitude;
        var low = samples.Min(s => s.Altitude);
        var high = samples.Max(s => s.Altitude);
        output.WriteLine($"160–220 s: {low:F1} … {high:F1} m (start {start:F1} m), speed {samples.Min(s => s.Speed):F1} … {samples.Max(s => s.Speed):F1} m/s");
        Assert.Equal(121, samples.Length);
        Assert.True(high - start <= 30 && start - low <= 30, $"height left {start:F0} ± 30 m: {low:F0} … {high:F0}");
        Assert.True(low > 150, $"down to {low:F0} m");
        Assert.Equal(-0.25f, player!.ElevatorTrim, 5);
        Assert.Equal(0.25f, player.Elevator, 5); // the stick centred: the elevator is the trim
    }
}
