using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// A committed mission timeline wins only because of what it does with its own plane: flown with the throttle
/// held at idle, or with another plane of the fleet, the same controls must not win the mission. This catches a
/// mission that a timeline "wins" without flying it (a condition met at the start, a gate that counts by itself).
/// </summary>
public sealed class MissionLossTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-losses-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The timeline with every throttle setting replaced by idle (0).</summary>
    internal static string AtIdle(string timeline)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var steps = JsonNode.Parse(File.ReadAllText(timeline), documentOptions: options)!.AsArray();
        foreach (var step in steps)
            if (step is JsonObject o && o.ContainsKey("throttle")) o["throttle"] = 0;
        return steps.ToJsonString();
    }

    /// <summary>The plane a mission is flown with instead of its own: the next one of the fleet's five.</summary>
    internal static int OtherPlane(int mission) => ((mission - 1) / 10 + 1) % 5;

    [Fact]
    public void A_timeline_flown_at_idle_or_with_another_plane_does_not_win()
    {
        var missions = MissionSolutionTests.Solved();
        Assert.NotEmpty(missions);
        var results = new ConcurrentDictionary<(int, string), string>();
        var runs = missions.SelectMany(m => new[] { (m, "idle"), (m, "plane") }).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, run =>
        {
            var (m, kind) = run;
            JsonObject report;
            if (kind == "idle")
            {
                var file = Path.Combine(_dir, $"idle-{m}.json");
                File.WriteAllText(file, AtIdle(MissionRecording.TimelinePath(m)));
                report = MissionSolutionTests.Replay(m, _dir, "-idle", file);
            }
            else
            {
                report = MissionSolutionTests.Replay(m, _dir, "-plane", null,
                    "--plane", OtherPlane(m).ToString(CultureInfo.InvariantCulture));
            }
            results[run] = (string?)report["mission"]!["result"] ?? "none";
        });
        var won = new List<string>();
        foreach (var run in runs)
        {
            output.WriteLine($"mission {run.Item1} ({run.Item2}): {results[run]}");
            if (results[run] == "won") won.Add($"{run.Item1} {run.Item2}");
        }
        Assert.Empty(won);
    }
}
