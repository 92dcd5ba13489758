using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Game.Flight;
using Skyward.Platform.Content;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// A whole first session played by clicks: the privacy gate, the start screen, the home screen (closing the
/// starter pack), the level list, level 1 flown and won (the mission's own committed flight, moved to where
/// the flight starts), the win panel and its next button into level 2. The committed timeline
/// (<c>content/inputs/shell-level-1.json</c>) is replayed and its report checked; after a change to the shell's
/// screens or to the mission's timeline, write it anew with <c>SKYWARD_WRITE_SHELL_RUN=content/inputs/shell-level-1.json
/// dotnet test tests/Skyward.Desktop.Tests --filter FullyQualifiedName~ShellClickThrough</c>.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class ShellClickThroughTests : IDisposable
{
    public const string FileName = "shell-level-1.json";
    private const string MissionTimeline = "mission-01.json";

    /// <summary>The clicks from the first launch to level 1 of the trainer's list and its Play.</summary>
    private static readonly (double T, string Path)[] Navigation =
    [
        (0.5, "/Canvas/Consent/Agree"),
        (4.0, "/UICanvas/PackPanel/Form/Close"),
        (5.0, "/UICanvas/MainPanel/Form/Missions"),
        (6.0, "/UICanvas/LevelPanel/Form/Level 1"),
        (7.0, "/UICanvas/MissionInfoPanel/Form/Play"),
    ];

    /// <summary>How long after the win the next button is clicked (the panel has popped in), and the run goes on after it.</summary>
    private const double NextAfterWin = 1.5, AfterNext = 4.0;

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-shell-run-").FullName;

    public ShellClickThroughTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, true);

    private static void ResetFlightStatics()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    private CommandLineOptions Options(string input, double seconds, string data) => new()
    {
        Headless = true, Seconds = seconds, InputScript = input, DataDirectory = Path.Combine(_dir, data),
    };

    [Fact]
    public void The_first_session_goes_by_clicks_from_the_start_screen_through_a_won_level_1_into_level_2()
    {
        var file = Path.Combine(ContentRoot.Find(), "inputs", FileName);
        if (Environment.GetEnvironmentVariable("SKYWARD_WRITE_SHELL_RUN") is { Length: > 0 } target)
            file = Record(Path.GetFullPath(target, RepositoryRoot()));
        var seconds = SecondsOf(file);
        ResetFlightStatics();
        var scenes = new List<string>();
        var run = HeadlessRunner.Execute(Options(file, seconds, "replay"), beforeFrame: (engine, _) =>
        {
            var name = engine.Scenes.ActiveScene.Name;
            if (scenes.Count == 0 || scenes[^1] != name) scenes.Add(name);
        });
        _output.WriteLine(run.Report["shell"]!.ToJsonString());
        _output.WriteLine(run.Report["mission"]?.ToJsonString() ?? "no mission section");
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Empty(run.Report["errors"]!.AsArray());
        Assert.Equal(["PrivacyGate", "StartScene", "MenuScene", "LoadScene", "GameScene", "LoadScene", "GameScene"], scenes);

        var shell = run.Report["shell"]!;
        Assert.Equal(8, (int)shell["stamina"]!);          // 10 at the first run, one for level 1, one for level 2
        Assert.Equal(2, (int)shell["unlockedLevels"]!);   // level 1 won opened level 2
        Assert.Equal(2, (int)shell["level"]!);
        Assert.Contains("WinPanel", shell["panelsShown"]!.AsArray().Select(n => (string?)n));
        Assert.Equal(["GamePanel"], shell["panelsOpen"]!.AsArray().Select(n => (string?)n));
        var mission = run.Report["mission"]!;
        Assert.Equal(2, (int)mission["id"]!);              // the next level is being flown
        Assert.Equal(6L, (long)run.Report["input"]!["widgetClicks"]!); // the five clicks to level 1's flight and next
    }

    /// <summary>Writes the timeline anew: the clicks, the mission's flight moved to where it starts, and next after the win.</summary>
    private string Record(string target)
    {
        var navigation = Path.Combine(_dir, "navigation.json");
        File.WriteAllText(navigation, Steps(Navigation.Select(n => Click(n.T, n.Path))));
        ResetFlightStatics();
        double? start = null;
        HeadlessRunner.Execute(Options(navigation, 12, "find-start"), beforeFrame: (engine, time) =>
        {
            if (start == null && engine.Scenes.ActiveScene.Name == "GameScene") start = time;
        });
        Assert.True(start != null, "the clicks did not reach the flight");
        var flight = FlightSteps(Path.Combine(ContentRoot.Find(), "inputs", MissionTimeline), start!.Value);

        var upToWin = Path.Combine(_dir, "up-to-win.json");
        _output.WriteLine($"flight starts at {start:0.00} s");
        var steps = Navigation.Select(n => Click(n.T, n.Path)).Concat(flight).ToList();
        File.WriteAllText(upToWin, Steps(steps));
        ResetFlightStatics();
        var flown = HeadlessRunner.Execute(Options(upToWin, start.Value + 300, "find-win"));
        var end = flown.Report["mission"]?["events"]?.AsArray().LastOrDefault(e => (string?)e!["event"] == "end");
        Assert.True(end != null && (string?)flown.Report["mission"]!["result"] == "won",
            $"level 1 was not won from the menu: {flown.Report["mission"]?.ToJsonString()}");
        var next = start.Value + (double)end!["t"]! + NextAfterWin;
        steps.Add(Click(next, "/UICanvas/WinPanel/Form/Next"));
        var header = "A first session by clicks: agree at the privacy gate, close the starter pack, open the missions and level 1,\n" +
                     $"play it (the flight of {MissionTimeline} from {start.Value.ToString("0.00", CultureInfo.InvariantCulture)} s), and next on the win panel into level 2.\n" +
                     $"Play it with skyward --headless --seconds {Seconds(next).ToString("0.#", CultureInfo.InvariantCulture)} --input content/inputs/{FileName} --report r.json";
        File.WriteAllText(target, string.Join("\n", header.Split('\n').Select(l => "// " + l)) + "\n" + Steps(steps));
        _output.WriteLine($"wrote {target}: flight from {start:0.00} s, won at {start + (double)end["t"]!:0.00} s, next at {next:0.00} s");
        return target;
    }

    private static double Seconds(double next) => Math.Ceiling(next + AfterNext);

    /// <summary>The run length the timeline names in its header (the next click and a few seconds more).</summary>
    private static double SecondsOf(string file)
    {
        var steps = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsArray();
        return Seconds((double)steps[^1]!["t"]!);
    }

    private static JsonObject Click(double t, string path) => new() { ["t"] = Math.Round(t, 2), ["click"] = path };

    /// <summary>The mission timeline's steps, each moved on by <paramref name="start"/>.</summary>
    private static IEnumerable<JsonObject> FlightSteps(string file, double start)
    {
        var steps = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsArray();
        foreach (var step in steps)
        {
            var moved = step!.DeepClone().AsObject();
            moved["t"] = Math.Round((double)moved["t"]! + start, 2);
            yield return moved;
        }
    }

    private static string Steps(IEnumerable<JsonObject> steps)
    {
        var text = new StringBuilder("[\n");
        var list = steps.OrderBy(s => (double)s["t"]!).ToList();
        for (var i = 0; i < list.Count; i++) text.Append(list[i].ToJsonString()).Append(i + 1 < list.Count ? ",\n" : "\n");
        return text.Append("]\n").ToString();
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Skyward.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }
}
