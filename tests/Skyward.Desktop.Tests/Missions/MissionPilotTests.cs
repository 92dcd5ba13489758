/*
 * Turns the SKYWARD_RECORD_MISSIONS variable into recording runs; when it is unset or blank the
 * test passes without flying anything. Each id is flown in this process by MissionRecording.Fly
 * with its plan from MissionPlans, and a won flight's timeline is written into the repository's
 * content/inputs folder. Flights run one after another because Fly resets static flight state
 * before each one.
 */
using System.Globalization;
using Skyward.Desktop.Tests.Headless;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// The mission pilot at work: with <c>SKYWARD_RECORD_MISSIONS</c> set (a list such as "1,2,11" or "all") it
/// flies those missions, writes each winning flight's controls to content/inputs/mission-NN.json and checks
/// that the file replays the same flight.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class MissionPilotTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-pilot-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Record_the_missions_asked_for()
    {
        var asked = Environment.GetEnvironmentVariable("SKYWARD_RECORD_MISSIONS");
        if (string.IsNullOrWhiteSpace(asked)) return;
        // Only the exact text "all" selects the built missions. Otherwise int.Parse tolerates
        // spaces, so "1, 2,11" gives 1, 2 and 11, while an empty entry, as in "1,", throws before
        // any mission is flown.
        var ids = asked == "all" ? MissionRecording.Built() : asked.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var trace = Environment.GetEnvironmentVariable("SKYWARD_PILOT_TRACE") == "1";
        var failed = new List<int>();
        foreach (var id in ids)
        {
            var recording = MissionRecording.Fly(id, MissionPlans.For(id), Path.Combine(_dir, $"data-{id}"), trace);
            foreach (var e in recording.Pilot.Events) output.WriteLine(e);
            if (recording.Pilot.Trace != null) foreach (var line in recording.Pilot.Trace) output.WriteLine(line);
            var summary = $"mission {id}: {recording.Outcome} at {recording.EndTime:F1} s, stars {recording.Section?["stars"]?.ToJsonString()}; {recording.Recorder.StepCount} steps; errors: {string.Join("; ", recording.Result.Report["errors"]!.AsArray())}";
            output.WriteLine(summary);
            if (Environment.GetEnvironmentVariable("SKYWARD_PILOT_SUMMARY") is { Length: > 0 } file) File.AppendAllText(file, summary + "\n");
            output.WriteLine(recording.Section?.ToJsonString() ?? "");
            if (recording.Outcome != "won")
            {
                // A mission that isn't won leaves its existing timeline file as it was, and the
                // loop goes on, so the later missions are still recorded before the final
                // assertion fails with the collected ids.
                failed.Add(id);
                continue;
            }
            File.WriteAllText(MissionRecording.TimelinePath(id), recording.Timeline((string?)recording.Result.Report["mission"]?["title"] ?? $"mission {id}"));
        }
        Assert.Empty(failed);
    }
}
