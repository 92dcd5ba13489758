using System.Globalization;
using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Desktop.Tests.Headless;
using Skyward.Game.Flight;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// One mission flown by the mission pilot in this process, headless, and what came of it: the report, the
/// recorded timeline, the pilot's notes and (when asked) a trace of every second.
/// </summary>
internal sealed class MissionRecording
{
    private MissionRecording(int mission, HeadlessResult result, TimelineRecorder recorder, MissionPilot pilot)
    {
        Mission = mission;
        Result = result;
        Recorder = recorder;
        Pilot = pilot;
    }

    public int Mission { get; }
    public HeadlessResult Result { get; }
    public TimelineRecorder Recorder { get; }
    public MissionPilot Pilot { get; }
    public JsonObject? Section => Result.Report["mission"] as JsonObject;
    public string Outcome => (string?)Section?["result"] ?? "no mission";

    /// <summary>Game time of the mission's end event, or NaN.</summary>
    public double EndTime => Section?["events"]?.AsArray().LastOrDefault(e => (string?)e!["event"] == "end") is { } e ? (double)e["t"]! : double.NaN;

    public static void ResetFlightStatics()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    public static CommandLineOptions Options(int mission, double seconds, string dataDirectory, string? input = null, int? plane = null) => new()
    {
        Headless = true, Scene = "GameScene", Mission = mission, Plane = plane, Seconds = seconds, InputScript = input,
        DataDirectory = dataDirectory,
    };

    /// <summary>Flies mission <paramref name="mission"/> with the pilot for at most <paramref name="seconds"/> (the run goes on past the end).</summary>
    public static MissionRecording Fly(int mission, PilotPlan plan, string dataDirectory, bool trace = false)
    {
        ResetFlightStatics();
        var recorder = new TimelineRecorder();
        var pilot = new MissionPilot(mission, recorder, plan) { Trace = trace ? new() : null };
        var result = HeadlessRunner.Execute(Options(mission, plan.Seconds, dataDirectory), beforeStep: pilot.Fly);
        return new MissionRecording(mission, result, recorder, pilot);
    }

    /// <summary>The missions the game has (a MissionNN.json under content/resources/Missions).</summary>
    public static int[] Built() =>
        Directory.GetFiles(Path.Combine(RepositoryRoot(), "content", "resources", "Missions"), "Mission*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)["Mission".Length..])
            // the pattern's ? also matches no character at all, so the mission list (Missions.json) is left out here
            .Where(n => n.Length == 2 && n.All(char.IsAsciiDigit))
            .Select(n => int.Parse(n, CultureInfo.InvariantCulture))
            .Order().ToArray();

    /// <summary>The committed timeline of a mission, in the repository's content folder.</summary>
    public static string TimelinePath(int mission) => Path.Combine(RepositoryRoot(), "content", "inputs", FileName(mission));

    /// <summary>The folder holding the solution, found upwards from the test's output.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "test.sh"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    public static string FileName(int mission) => string.Create(CultureInfo.InvariantCulture, $"mission-{mission:00}.json");

    public string Timeline(string title) => Recorder.ToJson(
        $"Mission {Mission}: {title}. Recorded from the closed-loop mission pilot (tests/Skyward.Desktop.Tests/Missions);\n" +
        $"play it with skyward --headless --mission {Mission} --seconds {Pilot.Plan.Seconds.ToString(CultureInfo.InvariantCulture)} --input content/inputs/{FileName(Mission)} --report r.json");
}
