using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// The helicopter's missions as the program flies them. With the collective held down from the first step the
/// helicopter never lifts off its spot, the clock started at the pad runs out and every one of them is lost by
/// the time limit, with no star and no gold (where a timeline merely must not win, these must end, and by the
/// clock). Flown from its committed timeline, each is won with its clock started once only: a course that came
/// back through its own start would set the clock afresh and hand the player the time again.
/// </summary>
public sealed class HelicopterMissionTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-helicopter-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static int[] Missions() => MissionRecording.Built().Where(m => m is >= 41 and <= 50).ToArray();

    /// <summary>Each mission's report of a run of <paramref name="timeline"/> (its committed one when null), several at a time.</summary>
    private Dictionary<int, JsonNode> Run(int[] missions, string tag, Func<int, string?> timeline)
    {
        var results = new ConcurrentDictionary<int, JsonObject>();
        Parallel.ForEach(missions, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            m => results[m] = MissionSolutionTests.Replay(m, _dir, tag, timeline(m)));
        return missions.ToDictionary(m => m, m => results[m]["mission"]!);
    }

    private static string[] Events(JsonNode section, string kind) =>
        section["events"]!.AsArray().Select(e => (string?)e!["event"] ?? "").Where(e => kind.Length == 0 || e == kind).ToArray();

    [Fact]
    public void With_the_collective_at_idle_every_helicopter_mission_is_lost_on_time()
    {
        var missions = Missions();
        Assert.NotEmpty(missions);
        var idle = Path.Combine(_dir, "idle.json");
        File.WriteAllText(idle, """[{"t": 0, "throttle": 0, "elevator": 0.5, "ailerons": 0.5, "rudder": 0.5, "brakes": 0, "landingGears": 1}]""");
        var wrong = new List<string>();
        foreach (var (m, section) in Run(missions, "-idle", _ => idle))
        {
            var events = Events(section, "");
            output.WriteLine($"mission {m}: {section["result"]}, events {string.Join(", ", events.Distinct())}");
            var stars = section["stars"]!.AsArray().Select(s => (bool)s!).ToArray();
            if ((string?)section["result"] != "lost" || !events.Contains("time up") || events.Contains("crash") || stars.Any(s => s)
                || (int)section["goldBefore"]! != (int)section["goldAfter"]!)
                wrong.Add($"{m}: {section.ToJsonString()}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Each_winning_flight_starts_its_mission_clock_once()
    {
        var missions = Missions().Where(m => File.Exists(MissionRecording.TimelinePath(m))).ToArray();
        Assert.NotEmpty(missions);
        var wrong = new List<string>();
        foreach (var (m, section) in Run(missions, "-clock", _ => null))
        {
            var starts = Events(section, "timer started").Length;
            output.WriteLine($"mission {m}: {section["result"]}, clock started {starts} time(s)");
            if ((string?)section["result"] != "won" || starts != 1) wrong.Add($"{m}: {section["result"]}, clock started {starts} time(s)");
        }
        Assert.Empty(wrong);
    }
}
