using System.Text.Json.Nodes;
using Skyward.Desktop.Tests.Headless;
using Skyward.Game.Player;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// Missions flown from their winning timelines with the engine pulled back to idle soon after take-off: without
/// power the course cannot be finished in time, so each one is lost and pays nothing — a mission the winning
/// controls could win without the engine would be no test of flying.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class MissionIdleTests : IDisposable
{
    /// <summary>Seconds into the flight when the throttle goes to idle: airborne, before the first waypoint.</summary>
    private const double IdleFrom = 22;

    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-idle-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<int> Missions()
    {
        var data = new TheoryData<int>();
        // water bomber (12-20): every one with a committed timeline
        foreach (var m in MissionSolutionTests.Solved())
            if (m is >= 12 and <= 20) data.Add(m);
        // cargo plane (22-30): every one with a committed timeline
        foreach (var m in MissionSolutionTests.Solved())
            if (m is >= 22 and <= 30) data.Add(m);
        // jet (31-40): every one with a committed timeline
        foreach (var m in MissionSolutionTests.Solved())
            if (m is >= 31 and <= 40) data.Add(m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void With_the_throttle_at_idle_after_take_off_the_mission_is_lost_and_pays_nothing(int mission)
    {
        MissionRecording.ResetFlightStatics();
        Aircraft? facade = null;
        var options = MissionRecording.Options(mission, MissionPlans.For(mission).Seconds, Path.Combine(_dir, $"data-{mission}"), MissionRecording.TimelinePath(mission));
        var run = Desktop.Headless.HeadlessRunner.Execute(options, beforeStep: (engine, time) =>
        {
            if (time < IdleFrom - 1e-6) return;
            facade ??= engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>();
            if (facade != null) facade.Throttle = 0f;
        });
        Assert.True(run.ExitCode == 0, run.Error);
        var section = (JsonObject)run.Report["mission"]!;
        Assert.True((string?)section["result"] == "lost", $"mission {mission}: {section.ToJsonString()}");
        Assert.Equal((int)section["goldBefore"]!, (int)section["goldAfter"]!);
    }
}
