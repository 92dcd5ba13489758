/*
 * Covers the life of a mission from its activation to its outcome, prizes and record. MissionWorld
 * supplies the engine, player, gold and progress; a test adds conditions to an inactive mission,
 * starts it, and then either flies the aircraft into volumes or writes IsConditionMet by hand.
 * Such a write raises the change event, and the mission ends within the same call when a WIN or
 * LOSE condition is met. Everything must be attached before the start, because conditions and
 * mission read their setup when they are activated. Gold, stars and victories are read back
 * afterwards to see what the result paid.
 */
using System.Numerics;
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using static Skyward.Game.Missions.MissionCondition.ConditionType;

namespace Skyward.Game.Tests.Missions;

/// <summary>A mission object with its conditions: how it starts, publishes landmarks, ends, and pays.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MissionTests
{
    /// <summary>
    /// Waypoints stand 500 m apart along z and start inactive, because the condition switches them
    /// on one at a time. Their 40 m size keeps them from overlapping.
    /// </summary>
    private static (Mission, ConditionWaypoints, MissionWaypoint[]) WaypointMission(MissionWorld world, int count)
    {
        var mission = world.Mission();
        var waypoints = Enumerable.Range(0, count).Select(i => MissionWorld.Volume<MissionWaypoint>(mission.Node, $"W{i}",
            new Vector3(0, 100, 500 * (i + 1)), new Vector3(40, 40, 40), active: false)).ToArray();
        var condition = MissionWorld.Add<ConditionWaypoints>(mission, WIN);
        condition.Waypoints.AddRange(waypoints);
        return (mission, condition, waypoints);
    }

    [Fact]
    public void Three_waypoints_publish_their_landmarks_one_at_a_time_to_a_listener_subscribed_before_the_start()
    {
        using var world = new MissionWorld();
        var (mission, condition, waypoints) = WaypointMission(world, 3);
        var seen = new List<string>();
        mission.OnAddLandMark += (sender, m) =>
        {
            Assert.Same(mission, sender);
            seen.Add($"+{m.MarkID} {m.Objective} {m.Position.Z}");
        };
        mission.OnRemoveLandMark += (_, m) => seen.Add($"-{m.MarkID}");
        // Taken before the start, when the condition uses this value in its landmark ids.
        var n = ConditionWaypoints.ConditionCount;
        world.Frames(5); // the record's times count from the start of the mission, not of the game
        world.Start(mission);
        Assert.Equal([$"+Waypoint_{n}_0 CheckPoint 500"], seen);
        Assert.Equal([true, false, false], waypoints.Select(w => w.Node.ActiveSelf));

        for (var i = 0; i < 3; i++)
        {
            // Puts the aircraft at rest in the middle of the waypoint whose turn it is. Two frames
            // give the physics time to report the contact and the condition time to go on to the
            // next.
            world.Fly(new Vector3(0, 100, 500 * (i + 1)), Vector3.Zero);
            world.Frames(2);
        }
        // The old landmark goes before the next one comes, so the radar shows one target at a time
        // and none after the last.
        Assert.Equal([
            $"+Waypoint_{n}_0 CheckPoint 500", $"-Waypoint_{n}_0", $"+Waypoint_{n}_1 CheckPoint 1000", $"-Waypoint_{n}_1",
            $"+Waypoint_{n}_2 CheckPoint 1500", $"-Waypoint_{n}_2",
        ], seen);
        Assert.True(condition.IsConditionMet);
        Assert.True(mission.Outcome);
        Assert.Empty(mission.Landmarks);

        // the run report's mission section tells the same story
        var report = new System.Text.Json.Nodes.JsonObject();
        world.Engine.GetModule<Platform.Diagnostics.RunReportModule>().WriteSections(report);
        var section = report[MissionRecord.SectionName]!;
        Assert.Equal(MissionWorld.MissionId, (int)section["id"]!);
        Assert.Equal("Mission 3", (string?)section["title"]);
        Assert.Equal("won", (string?)section["result"]);
        // The first and third stars open on a win without a restart; the second is not given by
        // winning.
        Assert.Equal("[true,false,true]", section["stars"]!.ToJsonString());
        // The win pays 500 and 750, which makes 1250 from an empty purse.
        Assert.Equal((0, 1250), ((int)section["goldBefore"]!, (int)section["goldAfter"]!));
        var events = section["events"]!.AsArray();
        // Each waypoint leaves three events, with its landmark removed before it is recorded as
        // reached. Three waypoints and the end make ten.
        Assert.Equal(["landmark added", "landmark removed", "waypoint reached", "landmark added", "landmark removed", "waypoint reached",
            "landmark added", "landmark removed", "waypoint reached", "end"], events.Select(e => (string?)e!["event"]));
        Assert.Equal($"Waypoint_{n}_0", (string?)events[0]!["id"]);
        Assert.Equal("[0,100,500]", events[0]!["position"]!.ToJsonString());
        Assert.Equal(("won", 1250), ((string?)events[^1]!["result"], (int)events[^1]!["gold"]!));
        Assert.Equal(0.0, (double)events[0]!["t"]!);
        var end = (double)events[^1]!["t"]!;
        // Six frames of 0.02 s come to at most 0.12 s. The five frames run before the start would
        // push the value over that limit if they were counted.
        Assert.InRange(end, 0.05, 0.12);
        // The end is recorded in the same step as the last waypoint, with no frame between.
        Assert.Equal((double)events[^2]!["t"]!, end);
    }

    [Fact]
    public void Waypoint_condition_ids_count_up_over_the_run_so_landmark_ids_never_repeat()
    {
        using var world = new MissionWorld();
        var (first, a, _) = WaypointMission(world, 1);
        var (second, b, _) = WaypointMission(world, 1);
        world.Start(first);
        world.Start(second);
        // The number is part of the landmark id, so two first waypoints, both with index 0, still
        // get different ids.
        Assert.Equal(a._conditionID + 1, b._conditionID);
        Assert.NotEqual(first.Landmarks[0].MarkID, second.Landmarks[0].MarkID);
    }

    /// <summary>A condition the test meets by hand.</summary>
    private sealed class Stage : MissionCondition
    {
    }

    [Fact]
    public void Stages_run_one_after_another_and_the_sequence_is_met_with_the_last()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        // Each stage has a node of its own, since the sequence runs a stage by switching its node
        // on.
        var stages = Enumerable.Range(0, 3).Select(i => Node.Create($"Stage {i}", mission.Node).AddComponent<Stage>()).ToArray();
        var sequence = MissionWorld.Add<ConditionSequence>(mission, WIN);
        sequence._stages.AddRange(stages);
        // Writes the field and not the property, so no event is raised. The sequence can only
        // learn of it by reading the value when the stage begins.
        stages[2]._isConditionMet = true; // met before it starts: passed as soon as it begins
        world.Start(mission);
        Assert.Equal([true, false, false], stages.Select(s => s.Node.ActiveSelf));

        // Raises two change events from a stage whose turn has not come. A sequence that acted on
        // events from any stage would move on here.
        stages[1].IsConditionMet = true; // not begun yet: does not count
        stages[1].IsConditionMet = false;
        stages[0].IsConditionMet = true;
        Assert.Equal([true, true, false], stages.Select(s => s.Node.ActiveSelf));
        Assert.Equal(1, sequence._currentStage);
        // The second write to true raises the event again. If the sequence still listened to stage
        // 0, it would go to stage 2 and skip stage 1.
        stages[0].IsConditionMet = false; // a stage done stays done
        stages[0].IsConditionMet = true;
        Assert.Equal(1, sequence._currentStage);
        Assert.False(sequence.IsConditionMet);

        // One write finishes two stages: stage 1 is met, stage 2 begins and is found met already,
        // and with it the sequence and the mission are won, all before the assignment returns.
        stages[1].IsConditionMet = true;
        Assert.True(stages[2].Node.ActiveSelf);
        Assert.True(sequence.IsConditionMet);
        Assert.True(mission.Outcome);
        Assert.Equal([0, 1, 2], MissionRecord.Current!.Events.Where(e => (string?)e["event"] == "stage complete").Select(e => (int)e["index"]!));
    }

    [Fact]
    public void An_empty_or_broken_stage_list_is_logged_and_never_met()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        var empty = MissionWorld.Add<ConditionSequence>(mission, WIN);
        var broken = Node.Create("Broken", mission.Node).AddComponent<ConditionSequence>();
        // A null entry stands for a stage lost from the list. It must be logged and must not count
        // as passed.
        broken._stages.Add(null!);
        world.Start(mission);
        world.Frames(2);
        Assert.False(empty.IsConditionMet || broken.IsConditionMet);
        Assert.Contains(world.Errors, e => e.Contains("Stage list empty."));
        Assert.Contains(world.Errors, e => e.Contains("Stage 0 is missing."));
        // An empty list must not be taken for a list with all stages done, which would win the
        // mission at its start.
        Assert.Null(mission.Outcome);
    }

    /// <summary>
    /// In both cases both conditions are met, one right after the other, and only their order
    /// differs. The later one must not overturn the result.
    /// </summary>
    [Theory]
    [InlineData(WIN, LOSE, true)]
    [InlineData(LOSE, WIN, false)]
    public void The_first_condition_to_change_decides(MissionCondition.ConditionType firstType, MissionCondition.ConditionType secondType, bool won)
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        // ConditionCrash serves here and in the prize tests as a plain condition to be met by
        // hand; the aircraft does not crash.
        var first = MissionWorld.Add<ConditionCrash>(mission, firstType);
        var second = MissionWorld.Add<ConditionCrash>(mission, secondType);
        world.Start(mission);
        world.Frames();
        first.IsConditionMet = true;
        second.IsConditionMet = true;
        mission.EndMission(!won); // a mission ends once: nothing is paid or changed again
        mission.EndMission(won);
        Assert.Equal(won, mission.Outcome);
        Assert.False(mission.Node.ActiveSelf);
        // Victories, gold and the single end event would each show a second ending, even if the
        // outcome itself stayed the same.
        Assert.Equal(won ? 1 : 0, GameManager.Victories);
        Assert.Equal(won ? 1250 : 0, world.Gold.Amount);
        Assert.Single(MissionRecord.Current!.Events, e => (string?)e["event"] == "end");
    }

    /// <summary>
    /// The flags are stars 0 to 2. A restart takes away only the last one, while the gold is the
    /// same in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, false, true })]
    [InlineData(true, new[] { true, false, false })]
    public void A_win_pays_the_first_and_third_prizes_and_unlocks_star_2_only_without_a_restart(bool restart, bool[] stars)
    {
        using var world = new MissionWorld();
        // Starting with 100 shows that the prizes are added to the purse and do not replace its
        // content: 100 + 500 + 750 = 1350.
        world.Gold.Add(100);
        GameManager.DidRestart = restart;
        var mission = world.Mission();
        var win = MissionWorld.Add<ConditionCrash>(mission, WIN);
        world.Start(mission);
        win.IsConditionMet = true;
        Assert.Equal(100 + 500 + 750, world.Gold.Amount);
        Assert.Equal(stars, Enumerable.Range(0, 3).Select(s => world.Progress.IsStarUnlocked(MissionWorld.MissionId, s)));
        Assert.Equal(1, GameManager.Victories);
    }

    [Fact]
    public void A_replay_started_with_restart_pays_again_but_unlocks_only_star_0_and_a_loss_pays_nothing()
    {
        using var world = new MissionWorld();
        for (var flight = 0; flight < 3; flight++)
        {
            // Flight 0 is a clean win, flight 1 a win after a restart and flight 2 a loss after a
            // restart. All three use the same mission id, so they share its stars.
            GameManager.DidRestart = flight > 0;
            var mission = world.Mission($"Flight {flight}");
            var end = MissionWorld.Add<ConditionCrash>(mission, flight < 2 ? WIN : LOSE);
            world.Start(mission);
            end.IsConditionMet = true;
        }
        // two wins at 500 + 750 each; the loss adds nothing
        Assert.Equal(2500, world.Gold.Amount);
        Assert.Equal(2, GameManager.Victories);
        Assert.True(world.Progress.IsStarUnlocked(MissionWorld.MissionId, 2)); // from the first, unrestarted win
    }

    [Fact]
    public void A_restarted_first_win_leaves_star_2_locked()
    {
        using var world = new MissionWorld();
        // Nothing was won before, so star 2 can come only from this flight and has to stay locked.
        GameManager.DidRestart = true;
        var mission = world.Mission();
        var win = MissionWorld.Add<ConditionCrash>(mission, WIN);
        world.Start(mission);
        win.IsConditionMet = true;
        Assert.True(world.Progress.IsStarUnlocked(MissionWorld.MissionId, 0));
        Assert.False(world.Progress.IsStarUnlocked(MissionWorld.MissionId, 2));
        Assert.Equal(1250, world.Gold.Amount);
    }

    [Fact]
    public void The_mission_places_the_player_on_its_spawn_point_at_rest_and_shows_the_outcome()
    {
        using var world = new MissionWorld();
        // The aircraft starts elsewhere and moving at 10 m/s, so that both the placement and the
        // stop can be seen.
        world.Fly(new Vector3(50, 300, 50), new Vector3(10, 0, 0));
        var mission = world.Mission();
        // A turn of 90 degrees about the vertical brings forward from +z to +x, the axis checked
        // below.
        mission._spawnPoint!.Rotation = Platform.Mathematics.Rotation.FromEuler(0, 90, 0);
        var win = MissionWorld.Add<ConditionCrash>(mission, WIN);
        world.Start(mission);
        // the 2 m box stands on the spawn point: its lowest corner 2 cm above it
        Assert.Equal(new Vector3(0, 101.02f, 0), world.Player.Position);
        Assert.Equal(Vector3.Zero, world.Body.Velocity);
        Assert.True(Vector3.Dot(world.Player.Forward, Vector3.UnitX) > 0.9999f);
        win.IsConditionMet = true;
        Assert.True(Game.Shell.UIManager.Instance.IsShown<Game.Shell.WinPanel>());
    }

    [Fact]
    public void A_crash_ends_the_mission_as_lost_with_the_crash_sound()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        MissionWorld.Add<ConditionCrash>(mission, LOSE);
        var sounds = world.Sounds();
        world.Start(mission);
        world.Frames();
        // The flag isDead is true while the aircraft flies and turns false with the crash, so it
        // is read before and after.
        Assert.True(sounds.isDead);
        // The condition looks at this flag in its update, so the loss comes with the next frame
        // and not with the assignment.
        world.Facade.IsCrashed = true;
        world.Frames();
        Assert.False(mission.Outcome);
        Assert.False(sounds.isDead);
        Assert.True(sounds.crash!.IsPlaying);
        Assert.Equal("lost", MissionRecord.Current!.Result);
    }

    [Fact]
    public void Without_a_game_manager_the_mission_still_ends_and_shows_its_result()
    {
        using var world = new MissionWorld();
        Component.Destroy(world.Manager.Node);
        // A frame passes so that the manager is gone before the mission starts.
        world.Frames();
        var mission = world.Mission();
        var win = MissionWorld.Add<ConditionCrash>(mission, WIN);
        world.Start(mission);
        win.IsConditionMet = true;
        // Storing the result and ending the mission are separate: without a manager the outcome is
        // still set, the node switched off and the panel shown.
        Assert.True(mission.Outcome);
        Assert.False(mission.Node.ActiveSelf);
        Assert.Contains("No game manager: the mission's result is not stored.", world.Errors);
        Assert.True(Game.Shell.UIManager.Instance.IsShown<Game.Shell.WinPanel>());
    }

    [Fact]
    public void A_mission_without_spawn_point_or_player_logs_and_runs_on()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        mission._spawnPoint = null;
        // A position the mission would not choose itself, so that any placement would be noticed.
        world.Player.Position = new Vector3(7, 8, 9);
        world.Start(mission);
        Assert.Contains("Mission has no spawn point.", world.Errors);
        Assert.Equal(new Vector3(7, 8, 9), world.Player.Position);

        var orphan = world.Mission("Orphan");
        orphan.Node.SetActive(true);
        Assert.DoesNotContain("Mission has no player.", world.Errors); // the field was set by the builder
        // The player is checked when the node is activated, so it has to be switched off and on
        // again after the field is cleared.
        orphan.Node.SetActive(false);
        orphan._player = null;
        orphan.Node.SetActive(true);
        Assert.Contains("Mission has no player.", world.Errors);
    }

    [Fact]
    public void An_empty_waypoint_list_is_logged_and_never_completes()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        var condition = MissionWorld.Add<ConditionWaypoints>(mission, WIN);
        world.Start(mission);
        // Ten frames give a late completion the chance to show.
        world.Frames(10);
        Assert.Contains("Waypoint list empty.", world.Errors);
        Assert.False(condition.IsConditionMet);
        Assert.Null(mission.Outcome);
    }

    [Fact]
    public void A_crash_condition_without_an_aircraft_logs_and_stays_off()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        // The player is cleared before the activation, because that is when the condition looks
        // for the aircraft. Finding none, it disables itself and so does no work in later frames.
        mission._player = null;
        var crash = MissionWorld.Add<ConditionCrash>(mission, LOSE);
        mission.Node.SetActive(true);
        Assert.Contains("No aircraft", world.Errors);
        Assert.False(crash.Enabled);
    }

    [Fact]
    public void A_status_change_raises_the_event_once_and_a_same_value_write_does_nothing()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        var condition = MissionWorld.Add<ConditionCrash>(mission, SECONDARY);
        var raised = new List<bool>();
        condition.ConditionStatusChanged += raised.Add;
        // The condition starts as false, so of the four writes only the second and the fourth
        // change the value, and these two raise the event.
        condition.IsConditionMet = false;
        condition.IsConditionMet = true;
        condition.IsConditionMet = true;
        condition.IsConditionMet = false;
        Assert.Equal([true, false], raised);
    }

    [Fact]
    public void Landmarks_without_listeners_are_kept_for_later_and_removal_of_an_unknown_id_changes_nothing()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        // The mission is not started here: landmarks are stored even while it is inactive, and a
        // radar that arrives later can read them from the list.
        mission.AddLandMark("A", new Vector3(1, 2, 3), MissionType.Drop);
        mission.RemoveLandMark("nope");
        var message = Assert.Single(mission.Landmarks);
        Assert.Equal(("A", MissionType.Drop, new Vector3(1, 2, 3)), (message.MarkID, message.Objective, message.Position));
        // With nobody subscribed, no dispatch message may appear in the log either.
        Assert.DoesNotContain(world.Engine.Log.Entries, e => e.Text.StartsWith("Dispatching", StringComparison.Ordinal));
    }
}
