using System.Numerics;
using System.Text.Json.Nodes;
using Skyward.Desktop.Headless;
using Skyward.Desktop.Tests.Headless;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// The example missions flown from their winning timelines, but taken into the ground or the sea 25 s in, before
/// any checkpoint, star or drop: each is lost, pays nothing and earns no star.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class MissionCrashTests : IDisposable
{
    private const double CrashAt = 25;
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<int, string> Crashes()
    {
        var data = new TheoryData<int, string>();
        foreach (var m in new[] { 1, 2, 3, 11, 21, 23, 24 })
        {
            data.Add(m, "ground");
            data.Add(m, "water");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Crashes))]
    public void Flown_into_the_ground_or_the_sea_the_mission_is_lost_with_no_stars_and_no_gold(int mission, string surface)
    {
        MissionRecording.ResetFlightStatics();
        var data = Path.Combine(_dir, $"data-{mission}-{surface}");
        HeadlessResult run;
        if (surface == "ground")
        {
            // the winning timeline, until the stick goes fully forward and right at full power 25 s in
            Aircraft? facade = null;
            var options = MissionRecording.Options(mission, CrashAt + 30, data, MissionRecording.TimelinePath(mission));
            run = HeadlessRunner.Execute(options, beforeStep: (engine, time) =>
            {
                if (time < CrashAt - 1e-6) return;
                facade ??= engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>();
                if (facade == null) return;
                facade.Elevator = 0f;
                facade.Ailerons = 1f;
                facade.Throttle = 1f;
            });
        }
        else
        {
            // the mission pilot, sent first out over the sea beyond the east coast and down into it
            var sea = new Vector3(2400, 80, -400);
            var plan = MissionPlans.For(mission) with { ViaBefore = new() { [0] = [sea] }, DiveAt = sea, TakeStar = false, Seconds = 200 };
            run = MissionRecording.Fly(mission, plan, data).Result;
        }
        Assert.True(run.ExitCode == 0, run.Error);
        var section = (JsonObject)run.Report["mission"]!;
        Assert.Equal("lost", (string?)section["result"]);
        Assert.Equal([false, false, false], section["stars"]!.AsArray().Select(s => (bool)s!));
        Assert.Equal((int)section["goldBefore"]!, (int)section["goldAfter"]!);
        var crash = section["events"]!.AsArray().Single(e => (string?)e!["event"] == "crash")!;
        Assert.True(surface == (string?)crash["surface"], $"crash {crash.ToJsonString()}");
    }
}
