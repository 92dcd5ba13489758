/*
 * Checks the mission countdown from the crossing of the start gate to its effect on the mission's
 * outcome and on the on-screen label. Timed wires an inactive mission with a gate, a timer and a
 * label; the test then starts it, and PassGate moves the player through the gate. Frames last 0.02
 * s here, so 50 make a second and the expected numbers come from counting frames. Sharing one
 * xUnit collection keeps these tests from running in parallel with others in it, which matters
 * because the game state is static.
 */
using System.Numerics;
using Skyward.Game.Missions;
using Skyward.Game.Player.Instruments;
using Skyward.Platform.Core;
using Skyward.Platform.UI;
using static Skyward.Game.Missions.MissionCondition.ConditionType;

namespace Skyward.Game.Tests.Missions;

/// <summary>The time limit that starts at the start gate and stands still while the game is paused.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TimeConditionTests
{
    /// <summary>
    /// Wires the parts while the mission is inactive, so the fields are set before Start enables
    /// it. The type is LOSE, so running out loses the mission unless a test changes the type before
    /// starting.
    /// </summary>
    private static (Mission, TimeCondition, TimerStarter, TimerLabel) Timed(MissionWorld world, int limit)
    {
        var mission = world.Mission();
        var gate = MissionWorld.Volume<TimerStarter>(mission.Node, "Gate", new Vector3(0, 100, 300), new Vector3(60, 60, 4));
        var label = Node.Create("Timer");
        label.SetActive(false);
        label.AddComponent<Text>();
        var timer = MissionWorld.Add<TimeCondition>(mission, LOSE);
        timer._timeLimitInSeconds = limit;
        timer._startTrigger = gate;
        timer._label = label.AddComponent<TimerLabel>();
        return (mission, timer, gate, timer._label);
    }

    /// <summary>
    /// The frame between the two moves lets the physics step find the player inside the gate. The
    /// second move gets no frame here, so the caller must run at least one before another call can
    /// count as a new entry.
    /// </summary>
    private static void PassGate(MissionWorld world)
    {
        world.Fly(new Vector3(0, 100, 300), Vector3.Zero);
        world.Frames();
        world.Fly(new Vector3(0, 100, 600), Vector3.Zero);
    }

    [Theory]
    [InlineData(0f, 70f)]
    [InlineData(5f, 75f)]
    public void A_60_s_limit_with_the_gate_passed_at_10_s_is_met_at_70_s_or_later_by_the_time_paused(float pause, float end)
    {
        using var world = new MissionWorld();
        var (mission, timer, _, label) = Timed(world, 60);
        world.Start(mission);
        // Half a frame of slack keeps rounding in the summed frame times from costing an extra
        // frame.
        world.RunUntil(() => world.Time >= 10f - world.Dt * 0.5f, 20f);
        var gateTime = world.Time;
        PassGate(world);
        Assert.True(timer.IsRunning);
        Assert.True(label.Node.ActiveSelf);
        var real = 0f;
        var pausedAt = gateTime + 20f;
        // The variable real grows by a frame even at time scale 0, so it includes the pause. With
        // a pause of 5 the scale is 0 from 30 s to 35 s and the limit ends at 10 + 60 + 5 = 75 s;
        // with 0 the paused range is empty. The 200 s bound ends the loop if no outcome comes.
        while (mission.Outcome == null && real < 200f)
        {
            var since = gateTime + real;
            world.Engine.Time.TimeScale = since >= pausedAt && since < pausedAt + pause ? 0f : 1f;
            world.Frames();
            real += world.Dt;
        }
        // A null outcome would fail here too, so this also proves that the mission has ended.
        Assert.False(mission.Outcome);
        Assert.Single(MissionRecord.Current!.Events, e => (string?)e["event"] == "time up" && (string?)e["type"] == "LOSE");
        // met in the first frame at or after gate + 60 s of game time: 60 s of running plus the pause
        Assert.InRange(real, 60f + pause - world.Dt, 60f + pause + 2 * world.Dt);
        Assert.InRange(gateTime + real, end - world.Dt, end + 3 * world.Dt);
    }

    [Fact]
    public void Before_the_gate_the_limit_is_infinite_and_reentering_the_gate_starts_the_countdown_afresh()
    {
        using var world = new MissionWorld();
        var (mission, timer, _, _) = Timed(world, 30);
        world.Start(mission);
        world.Frames(100);
        Assert.False(timer.IsRunning);
        Assert.Equal(int.MaxValue, timer.RemainingTime);
        PassGate(world);
        world.Frames(20 * 50);
        Assert.Equal(10, timer.RemainingTime);
        PassGate(world);
        world.Frames(2);
        // Slightly under 30 s remain a few frames after the new entry, and the value is rounded
        // down to whole seconds.
        Assert.Equal(29, timer.RemainingTime);
        timer.StartTimer(); // another part of the aircraft in the gate a moment later: the same crossing
        Assert.Null(mission.Outcome);
        Assert.Equal([30, 30], MissionRecord.Current!.Events.Where(e => (string?)e["event"] == "timer started").Select(e => (int)e["limit"]!));
    }

    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(9, "00:09")]
    [InlineData(0, "00:00")]
    [InlineData(600, "10:00")]
    public void The_timer_label_shows_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, TimerLabel.Format(seconds));

    [Fact]
    public void The_timer_label_turns_red_from_nine_seconds_and_never_shows_a_negative_time()
    {
        using var world = new MissionWorld();
        var (mission, timer, _, label) = Timed(world, 12);
        // As a LOSE timer it would end the mission at 12 s; the last checks need it to run past
        // its limit.
        timer.Type = SECONDARY;
        world.Start(mission);
        PassGate(world);
        var text = label.GetComponent<Text>()!;
        // 10.0 s left after 2 s: "00:10" in the normal colour; a frame later 9.98 s shows "00:09" in red
        world.Frames(100);
        Assert.Equal("00:10", text.Content);
        Assert.NotEqual(TimerLabel.Warning, text.Color);
        world.Frames(1);
        Assert.Equal("00:09", text.Content);
        Assert.Equal(TimerLabel.Warning, text.Color);
        // This brings the run to about 22 s, some 10 s past the limit, so an unclamped time would
        // be negative.
        world.Frames(20 * 50);
        Assert.Equal("00:00", text.Content);
        Assert.True(timer.IsConditionMet);
        Assert.Null(mission.Outcome); // a secondary timer decides nothing
    }
}
