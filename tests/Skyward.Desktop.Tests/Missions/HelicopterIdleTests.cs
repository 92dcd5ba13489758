using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// The helicopter's missions flown with the collective held down from the first step: the helicopter never
/// lifts off its spot, the clock started at the pad runs out and every one of them is lost by the time limit,
/// with no star and no gold (where a timeline merely must not win, these must end, and by the clock).
/// </summary>
public sealed class HelicopterIdleTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-idle-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void With_the_collective_at_idle_every_helicopter_mission_is_lost_on_time()
    {
        var missions = MissionRecording.Built().Where(m => m is >= 41 and <= 50).ToArray();
        Assert.NotEmpty(missions);
        var idle = Path.Combine(_dir, "idle.json");
        File.WriteAllText(idle, """[{"t": 0, "throttle": 0, "elevator": 0.5, "ailerons": 0.5, "rudder": 0.5, "brakes": 0, "landingGears": 1}]""");
        var results = new ConcurrentDictionary<int, JsonObject>();
        Parallel.ForEach(missions, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            m => results[m] = MissionSolutionTests.Replay(m, _dir, "-idle", idle));
        var wrong = new List<string>();
        foreach (var m in missions)
        {
            var section = results[m]["mission"]!;
            var events = section["events"]!.AsArray().Select(e => (string?)e!["event"]).ToArray();
            output.WriteLine($"mission {m}: {section["result"]}, events {string.Join(", ", events.Distinct())}");
            var stars = section["stars"]!.AsArray().Select(s => (bool)s!).ToArray();
            if ((string?)section["result"] != "lost" || !events.Contains("time up") || events.Contains("crash") || stars.Any(s => s)
                || (int)section["goldBefore"]! != (int)section["goldAfter"]!)
                wrong.Add($"{m}: {section.ToJsonString()}");
        }
        Assert.Empty(wrong);
    }
}
