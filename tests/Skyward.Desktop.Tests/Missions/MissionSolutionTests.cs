using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Skyward.Desktop.Tests.Headless;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// Every committed mission timeline (content/inputs/mission-NN.json) flown by the program itself, headless, as
/// a player would run it: <c>skyward --headless --mission N --input FILE --report r.json</c>, several at a time.
/// Each must win its mission; the report's mission section says so.
/// </summary>
public sealed class MissionSolutionTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-solutions-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The missions that have a committed timeline.</summary>
    public static IReadOnlyList<int> Solved() =>
        Directory.GetFiles(Path.Combine(MissionRecording.RepositoryRoot(), "content", "inputs"), "mission-*.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["mission-".Length..], CultureInfo.InvariantCulture))
            .Order().ToArray();

    /// <summary>
    /// Runs the program on mission <paramref name="mission"/>'s committed timeline (or <paramref name="timeline"/>)
    /// and returns the report; <paramref name="tag"/> keeps the files of several runs of one mission apart.
    /// </summary>
    internal static JsonObject Replay(int mission, string folder, string tag = "", string? timeline = null, params string[] extra)
    {
        var report = Path.Combine(folder, $"r-{mission}{tag}.json");
        var args = new List<string>
        {
            "--headless", "--mission", mission.ToString(CultureInfo.InvariantCulture),
            "--seconds", MissionPlans.For(mission).Seconds.ToString(CultureInfo.InvariantCulture),
            "--input", timeline ?? MissionRecording.TimelinePath(mission), "--report", report,
            "--data-dir", Path.Combine(folder, $"data-{mission}{tag}"),
        };
        args.AddRange(extra);
        var run = SkywardProcess.Run([.. args]);
        Assert.True(run.ExitCode == 0, $"mission {mission}: exit {run.ExitCode}: {run.Error}");
        return (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
    }

    /// <summary>Starts of a mission's clock this close after its first are one crossing of the gate, in seconds.</summary>
    private const double RestartWindow = 10;

    /// <summary>Whether mission <paramref name="mission"/>'s template runs a clock from a start gate.</summary>
    private static bool HasClock(int mission)
    {
        var template = Path.Combine(MissionRecording.RepositoryRoot(), "content", "resources", "Missions",
            string.Create(CultureInfo.InvariantCulture, $"Mission{mission:00}.json"));
        var text = File.ReadAllText(template);
        return text.Contains("\"TimeCondition\"", StringComparison.Ordinal) && text.Contains("\"_startTrigger\"", StringComparison.Ordinal);
    }

    [Fact]
    public void Every_committed_timeline_wins_its_mission()
    {
        var missions = Solved();
        Assert.NotEmpty(missions);
        var results = new ConcurrentDictionary<int, JsonObject>();
        Parallel.ForEach(missions, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            m => results[m] = Replay(m, _dir));
        var lost = new List<string>();
        var unclocked = new List<int>();
        var restarted = new List<string>();
        foreach (var m in missions)
        {
            var section = results[m]["mission"]!;
            var end = section["events"]!.AsArray().LastOrDefault(e => (string?)e!["event"] == "end");
            output.WriteLine($"mission {m}: {section["result"]} at {end?["t"]} s, stars {section["stars"]!.ToJsonString()}, gold {section["goldBefore"]} → {section["goldAfter"]}");
            Assert.Equal(m, (int)section["id"]!);
            if ((string?)section["result"] != "won") lost.Add($"{m}: {section["result"]}");
            // a timed mission is won against its clock: a winning flight that never crossed the start gate
            // flew the whole mission without one
            var starts = section["events"]!.AsArray().Where(e => (string?)e!["event"] == "timer started")
                .Select(e => (double)e!["t"]!).ToArray();
            if (HasClock(m) && starts.Length == 0) unclocked.Add(m);
            // the clock starts once: a route that comes back through its start gate would be given its time
            // afresh (parts of the aircraft entering one after another, or skimming the gate, within seconds)
            if (starts.Length > 0 && starts[^1] - starts[0] > RestartWindow) restarted.Add($"{m}: {string.Join(", ", starts)} s");
        }
        Assert.Empty(lost);
        Assert.Empty(unclocked);
        Assert.Empty(restarted);
    }
}
