using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Game.Flight;
using Skyward.Platform.Content;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// The trainer's scripted circuit in "GameScene": take-off on runway 36, a circuit above 100 m, landing and a
/// stop on the runway. The committed example input file is replayed as <c>--input</c> plays it; and the
/// closed-loop pilot that recorded it flies the circuit again, its recording replaying the same flight bit for
/// bit. When the scene or the trainer change so that the example no longer lands, record it anew with
/// <c>SKYWARD_WRITE_CIRCUIT=content/inputs/trainer-circuit.json dotnet test tests/Skyward.Desktop.Tests
/// --filter FullyQualifiedName~TrainerCircuit</c> (a path relative to the repository, or absolute).
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class TrainerCircuitTests : IDisposable
{
    /// <summary>How long the run that plays the example lasts (the trainer is at rest well before).</summary>
    public const double ExampleSeconds = 210;

    private const string Runway = "Runway 36-18";
    private const float RunwayHalfLength = 600f, RunwayHalfWidth = 15f;

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-circuit-").FullName;

    public TrainerCircuitTests(ITestOutputHelper output)
    {
        _output = output;
        ResetFlightStatics();
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private static void ResetFlightStatics()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    private CommandLineOptions Options(string? input) => new()
    {
        Headless = true, Scene = "GameScene", Plane = 0, Seconds = ExampleSeconds, InputScript = input,
        DataDirectory = Path.Combine(_dir, "data"),
    };

    [Fact]
    public void The_committed_example_takes_off_flies_the_circuit_and_stops_on_the_runway()
    {
        var file = Path.Combine(ContentRoot.Find(), "inputs", "trainer-circuit.json");
        var log = new CircuitLog();
        var run = HeadlessRunner.Execute(Options(file), beforeStep: log.Observe);
        _output.WriteLine(log.Summary());
        Assert.True(run.ExitCode == 0, run.Error);
        AssertCircuit(log, run.Report);
        // the flight earned the first take-off and landing achievements, stored for the menu's list
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "data", "preferences.json")));
        foreach (var title in new[] { "First flight", "First landing" })
            Assert.Equal(1, prefs.RootElement.GetProperty("Achievement" + title).GetProperty("int").GetInt32());
        Assert.False(prefs.RootElement.TryGetProperty("AchievementCircuit regular", out _));
    }

    [Fact]
    public void The_pilot_flies_the_circuit_and_its_recording_replays_the_same_flight()
    {
        var recorder = new TimelineRecorder();
        var pilot = new CircuitPilot(recorder) { Trace = new() };
        var flown = HeadlessRunner.Execute(Options(null), beforeStep: pilot.Fly);
        foreach (var e in pilot.Events) _output.WriteLine(e);
        _output.WriteLine($"pilot: {pilot.Log.Summary()}; {recorder.StepCount} steps");
        Assert.True(flown.ExitCode == 0, flown.Error);
        try
        {
            AssertCircuit(pilot.Log, flown.Report);
        }
        catch
        {
            foreach (var line in pilot.Trace) _output.WriteLine(line);
            throw;
        }

        var file = Environment.GetEnvironmentVariable("SKYWARD_WRITE_CIRCUIT") is { Length: > 0 } target
            ? Path.GetFullPath(target, RepositoryRoot())
            : Path.Combine(_dir, "circuit.json");
        File.WriteAllText(file, recorder.ToJson(
            "The trainer (plane 0) in GameScene: full-power take-off on runway 36, a right-hand circuit at 150 m,\n" +
            "then a landing on runway 36 and braking to a stop. Recorded from a closed-loop test pilot; play it with\n" +
            $"skyward --headless --scene GameScene --plane 0 --seconds {ExampleSeconds} --input content/inputs/trainer-circuit.json"));

        ResetFlightStatics();
        var replayLog = new CircuitLog();
        var replayed = HeadlessRunner.Execute(Options(file), beforeStep: replayLog.Observe);
        _output.WriteLine($"replay: {replayLog.Summary()}");
        Assert.True(replayed.ExitCode == 0, replayed.Error);
        Assert.Equal((string)flown.Report["stateDigest"]!, (string)replayed.Report["stateDigest"]!);
        Assert.Equal(flown.Report["telemetry"]!.ToJsonString(), replayed.Report["telemetry"]!.ToJsonString());
    }

    private static void AssertCircuit(CircuitLog log, JsonObject report)
    {
        Assert.Empty(report["errors"]!.AsArray());
        Assert.False(log.Crashed, log.Summary());
        Assert.False((bool)report["crashed"]!);
        Assert.True(log.MaxY - log.GroundY > 100f, $"highest point only {log.MaxY - log.GroundY:F0} m above the runway");
        Assert.True(MathF.Abs(log.Turned) >= 300f, $"turned only {log.Turned:F0}°");
        Assert.NotNull(log.TouchdownPoint);
        Assert.True(log.Speed < 0.5f, $"still moving at {log.Speed:F2} m/s");
        var p = log.Position;
        Assert.True(MathF.Abs(p.X) < RunwayHalfWidth && MathF.Abs(p.Z) < RunwayHalfLength, $"at rest at ({p.X:F1}, {p.Z:F1}), off the runway");
        Assert.True(log.StandsOn(Runway), "the wheels do not all stand on the runway");
        Assert.True(MathF.Abs(p.Y - log.GroundY) < 0.3f, $"resting at {p.Y:F2} m, not on the runway surface ({log.GroundY:F2} m)");
        var last = report["telemetry"]!.AsArray()[^1]!;
        Assert.True((double)last["speed"]! < 0.5);
        Assert.False((bool)last["crashed"]!);
    }

    /// <summary>The folder holding the solution, found upwards from the test's output.</summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "test.sh"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
