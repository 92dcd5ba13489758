using System.Text.Json.Nodes;
using Skyward.Desktop.Headless;
using Skyward.Desktop.Tests.Headless;
using Skyward.Game.Player;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// The water bomber's missions flown from their winning timelines with the throttle held at idle: the aircraft
/// never gets away, its clock (running from the brakes off) starts, and the mission is lost without a crash
/// (on time, or on the misses of the water it lets go on the runway), with no fire put out, no star and no
/// gold. A mission that a standing aircraft could win, or that never ends, fails.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class MissionIdleThrottleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-idle-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The water bomber's missions (11-20) that have a committed timeline.</summary>
    public static TheoryData<int> WaterBomberMissions()
    {
        var data = new TheoryData<int>();
        foreach (var m in MissionSolutionTests.Solved())
            if (m is >= 11 and <= 20) data.Add(m);
        return data;
    }

    [Theory]
    [MemberData(nameof(WaterBomberMissions))]
    public void With_the_throttle_at_idle_the_clock_runs_out_and_the_mission_is_lost(int mission)
    {
        MissionRecording.ResetFlightStatics();
        Aircraft? facade = null;
        var options = MissionRecording.Options(mission, MissionPlans.For(mission).Seconds, Path.Combine(_dir, $"data-{mission}"), MissionRecording.TimelinePath(mission));
        var run = HeadlessRunner.Execute(options, beforeStep: (engine, _) =>
        {
            facade ??= engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>();
            if (facade != null) facade.Throttle = 0f;
        });
        Assert.True(run.ExitCode == 0, run.Error);
        var section = (JsonObject)run.Report["mission"]!;
        var events = section["events"]!.AsArray().Select(e => (string?)e!["event"]).ToList();
        Assert.Equal("lost", (string?)section["result"]);
        Assert.Contains("timer started", events);
        Assert.True(events.Contains("time up") || events.Count(e => e == "miss") > 0, string.Join(", ", events));
        Assert.DoesNotContain("crash", events);
        Assert.DoesNotContain("delivery", events);
        Assert.Equal([false, false, false], section["stars"]!.AsArray().Select(s => (bool)s!));
        Assert.Equal((int)section["goldBefore"]!, (int)section["goldAfter"]!);
    }
}
