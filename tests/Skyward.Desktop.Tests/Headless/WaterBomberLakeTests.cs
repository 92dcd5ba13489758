/*
 * Flies the water bomber through HeadlessRunner and judges the flights by their reports. One test
 * lets LakePilot steer before each step while a TimelineRecorder takes down its inputs, writes
 * that recording to a file, plays the file in a second run and compares the two state digests. The
 * other plays the committed example without a pilot and reads the flight out of the telemetry. The
 * runs share one set of options, so scene, plane and length stay equal. The flight classes hold
 * static state, which has to be reset before a run starts.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Game.Flight;
using Skyward.Platform.Content;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// The water bomber on the lake in "GameScene": the committed example content/inputs/waterbomber-lake.json takes
/// off from runway 36, lands on the lake, turns round, taxis back up it and takes off from the water again; and the
/// closed-loop pilot that recorded it flies it again, its recording replaying the same flight. Record it anew with
/// <c>SKYWARD_WRITE_LAKE=content/inputs/waterbomber-lake.json dotnet test tests/Skyward.Desktop.Tests --filter
/// FullyQualifiedName~WaterBomberLake</c>.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class WaterBomberLakeTests : IDisposable
{
    /// <summary>
    /// The flown run, its replay and the command line written into the recording take their length
    /// from here, because the digests of two runs can be compared only if both cover the same 330
    /// s.
    /// </summary>
    public const double ExampleSeconds = 330;

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-lake-").FullName;

    public WaterBomberLakeTests(ITestOutputHelper output)
    {
        _output = output;
        // xUnit builds a new instance for each test, so this covers the first run of a test; a
        // second run in the same test needs its own reset.
        ResetFlightStatics();
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private static void ResetFlightStatics()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    /// <summary>
    /// A null input leaves the controls to the pilot's callback. Two runs in one test share the
    /// data folder, so the later one starts with whatever the earlier one saved there.
    /// </summary>
    private CommandLineOptions Options(string? input) => new()
    {
        Headless = true, Scene = "GameScene", Plane = 1, Seconds = ExampleSeconds, InputScript = input,
        DataDirectory = Path.Combine(_dir, "data"),
    };

    [Fact]
    public void The_pilot_lands_on_the_lake_taxis_and_takes_off_again_and_its_recording_replays_the_flight()
    {
        var recorder = new TimelineRecorder();
        var pilot = new LakePilot(recorder) { Trace = new() };
        var flown = HeadlessRunner.Execute(Options(null), beforeStep: pilot.Fly);
        // Written before the first assertion, so the events are in the output even when the flight
        // fails.
        foreach (var e in pilot.Events) _output.WriteLine(e);
        try
        {
            Assert.True(flown.ExitCode == 0, flown.Error);
            AssertLakeFlight(pilot, flown.Report);
            // A passing flight prints its long trace only on request; a failing one prints it in
            // the catch block below.
            if (Environment.GetEnvironmentVariable("SKYWARD_LAKE_TRACE") == "1")
                foreach (var line in pilot.Trace) _output.WriteLine(line);
        }
        catch
        {
            foreach (var line in pilot.Trace) _output.WriteLine(line);
            throw;
        }

        // An unset or empty variable selects the temporary folder. A relative target is resolved
        // from the repository root and not from the test's working directory, so
        // content/inputs/waterbomber-lake.json names the committed file.
        var file = Environment.GetEnvironmentVariable("SKYWARD_WRITE_LAKE") is { Length: > 0 } target
            ? Path.GetFullPath(target, RepositoryRoot())
            : Path.Combine(_dir, "lake.json");
        // Reached only after the flight has passed its checks, so a failed flight cannot overwrite
        // the committed example.
        File.WriteAllText(file, recorder.ToJson(
            "The water bomber (plane 1) in GameScene: take-off from runway 36 with the stick half back, out to the lake,\n" +
            "a landing on the water, a turn round, a taxi back up the lake and a take-off from the water. Recorded from a\n" +
            $"closed-loop test pilot; play it with skyward --headless --scene GameScene --plane 1 --seconds {ExampleSeconds} --input content/inputs/waterbomber-lake.json"));

        // The first run has used the shared flight statics; the replay must begin from the same
        // state as that run or the digests could differ.
        ResetFlightStatics();
        var replayed = HeadlessRunner.Execute(Options(file));
        Assert.True(replayed.ExitCode == 0, replayed.Error);
        // Equal digests show that the recorded inputs alone, without the pilot, lead to the same
        // state.
        Assert.Equal((string)flown.Report["stateDigest"]!, (string)replayed.Report["stateDigest"]!);
        // coming down on the lake and slowing to a taxi earned the water-landing achievement
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "data", "preferences.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("AchievementSplashdown").GetProperty("int").GetInt32());
    }

    [Fact]
    public void The_committed_example_lands_on_the_lake_and_takes_off_from_it()
    {
        var file = Path.Combine(ContentRoot.Find(), "inputs", "waterbomber-lake.json");
        var run = HeadlessRunner.Execute(Options(file));
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Empty(run.Report["errors"]!.AsArray());
        Assert.False((bool)run.Report["crashed"]!);
        var samples = run.Report["telemetry"]!.AsArray();
        var onLake = samples.Where(s => (bool)s!["onWater"]! && InLake(s!)).ToArray();
        // Telemetry comes every half second, so 20 samples stand for 10 s on the water.
        Assert.True(onLake.Length >= 20, $"on the lake for {onLake.Length * 0.5:F1} s");
        var firstOn = (double)onLake[0]!["time"]!;
        var lastOn = (double)onLake[^1]!["time"]!;
        // down the lake heading south, round and back up it heading north, at a walking pace for a while
        Assert.Contains(onLake, s => Math.Abs((double)s!["heading"]! - 180) < 15);
        // Headings wrap at 360, so north needs two ranges: 350 and 10 both pass, 20 does not.
        Assert.Contains(onLake, s => (double)s!["heading"]! < 15 || (double)s!["heading"]! > 345);
        var slow = onLake.Count(s => (double)s!["speed"]! < 8);
        // 60 samples at half a second make 30 s below 8 m/s; they need not follow one another.
        Assert.True(slow >= 60, $"at a walking pace for {slow * 0.5:F1} s");
        // airborne and climbing away after
        var after = samples.Where(s => (double)s!["time"]! > lastOn + 10).ToArray();
        // Without this an empty list would pass the check below and then fail on its last element.
        // It also requires the last water contact to lie more than 10 s before the end of the
        // telemetry.
        Assert.NotEmpty(after);
        Assert.All(after, s => Assert.False((bool)s!["onWater"]!));
        Assert.True((double)after[^1]!["altitude"]! > (double)onLake[^1]!["altitude"]! + 30, "it climbs away from the lake");
        _output.WriteLine($"on the lake from {firstOn} s to {lastOn} s");
    }

    /// <summary>
    /// Compares the horizontal position, x and z, with the lake's circle; the height at index 1
    /// plays no part.
    /// </summary>
    private static bool InLake(JsonNode sample)
    {
        var p = sample["position"]!.AsArray();
        return Vector2.Distance(new Vector2((float)(double)p[0]!, (float)(double)p[2]!), LakePilot.LakeCentre) < LakePilot.LakeRadius;
    }

    private static void AssertLakeFlight(LakePilot pilot, JsonObject report)
    {
        Assert.Empty(report["errors"]!.AsArray());
        Assert.False(pilot.Log.Crashed, pilot.Log.Summary());
        Assert.True(pilot.LandedOnTheLake, "it never came down on the lake");
        Assert.True(pilot.TookOffFromTheLake, "it never took off from the lake");
        Assert.Equal(LakePilot.Phase.Done, pilot.Current);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries to the nearest one holding test.sh, and
        // falls back to the current directory if there is none.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "test.sh"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
