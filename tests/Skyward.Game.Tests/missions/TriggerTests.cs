/*
 * Checks what trigger volumes do when an aircraft or a crate is inside them, using real physics
 * frames instead of calling the handlers. Tests place the player with Fly, run a few frames of
 * 0.02 s so that the overlap is noticed, and then read events, the mission's outcome or the
 * mission record. Volumes hung under a mission come alive only once Start activates it, so parts
 * are added before that call. Thing and DroppedCrate supply bodies that are not the aircraft.
 */
using System.Numerics;
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using static Skyward.Game.Missions.MissionCondition.ConditionType;

namespace Skyward.Game.Tests.Missions;

/// <summary>The volumes a mission flies through: landing zones, the start gate, the star, the crash volume.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TriggerTests
{
    [Fact]
    public void Flying_through_a_landing_zone_at_speed_raises_nothing_and_slowing_down_in_it_raises_once_in_the_next_frame()
    {
        // The zone reaches from z -150 to 150. The first flight goes from -200 to about 220, so it
        // enters and leaves without slowing down.
        using var world = new MissionWorld();
        var zone = MissionWorld.Volume<LandWaypoint>(Node.Create("Zones"), "Zone", new Vector3(0, 10, 0), new Vector3(40, 8, 300));
        var raised = 0;
        zone.WaypointReached += () => raised++;
        world.Fly(new Vector3(0, 10, -200), new Vector3(0, 0, 60));
        world.Frames(350); // 420 m at 60 m/s: in at one end, out at the other
        Assert.True(world.Player.Position.Z > 150f);
        Assert.Equal(0, raised);
        world.Fly(new Vector3(0, 10, -100), new Vector3(0, 0, 20));
        // Three frames at 20 m/s let the zone register the body while it is still too fast to
        // count as landed.
        world.Frames(3);
        Assert.NotNull(zone._rigidbody);
        world.Body.Velocity = new Vector3(0, 0, 4.9f);
        // the physics step sees the slow aircraft; the report comes in that frame's update, once
        world.Frames(1);
        Assert.Equal(1, raised);
        // Staying slow inside the zone must not raise the event again.
        world.Frames(20);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Every_entry_of_the_start_gate_starts_its_timer_and_anything_but_the_aircraft_is_ignored()
    {
        using var world = new MissionWorld();
        var gate = MissionWorld.Volume<TimerStarter>(world.Mission().Node, "Gate", new Vector3(0, 50, 0), new Vector3(60, 60, 4));
        // The mission is never started, so a gate left under its inactive node would stay inactive
        // too. As a root of its own it works without the mission.
        gate.Node.SetParent(null);
        world.Engine.Scenes.ActiveScene.AddRoot(gate.Node);
        var starts = 0;
        gate.StartReached += () => starts++;
        // The box sits in the middle of the gate from the start, so a gate that reacted to any
        // body would have counted it within the two frames.
        var box = Thing(new Vector3(0, 50, 0));
        world.Frames(2);
        Assert.Equal(0, starts);
        for (var pass = 0; pass < 2; pass++)
        {
            world.Fly(new Vector3(0, 50, 0), Vector3.Zero);
            world.Frames(2);
            // Moving out and running frames ends the overlap; without that the second pass would
            // be no new entry.
            world.Fly(new Vector3(0, 50, 200), Vector3.Zero);
            world.Frames(2);
        }
        Assert.Equal(2, starts);
        Assert.True(box.ActiveSelf);
    }

    /// <summary>A loose box: a body with a collider that belongs to no aircraft.</summary>
    private static Node Thing(Vector3 at)
    {
        var node = Node.Create("Box");
        node.Position = at;
        node.AddComponent<RigidBody>().UseGravity = false;
        node.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 1.6f);
        return node;
    }

    /// <summary>A crate released (its collider comes on 0.2 s later), hung under nothing.</summary>
    private static Cargo DroppedCrate(Vector3 at)
    {
        var node = Thing(at);
        node.Name = "Crate";
        var crate = node.AddComponent<Cargo>();
        crate.Drop();
        return crate;
    }

    [Fact]
    public void The_star_pays_its_gold_the_first_time_only_and_stays_earned_when_the_mission_is_then_lost()
    {
        using var world = new MissionWorld();
        var goldAfter = new List<int>();
        for (var flight = 0; flight < 2; flight++)
        {
            var mission = world.Mission($"Flight {flight}");
            var lose = MissionWorld.Add<ConditionCrash>(mission, LOSE);
            // The star must be in place before Start activates the mission, and it is a fresh one
            // each flight, since collecting it switches its node off.
            var star = MissionWorld.Volume<Star>(mission.Node, "Star", new Vector3(0, 100, 400), new Vector3(14, 14, 14));
            // the loss panel of the flight before froze the game; flying again lets it run
            world.Engine.Time.TimeScale = 1f;
            world.Start(mission);
            world.Fly(new Vector3(0, 100, 400), Vector3.Zero);
            world.Frames(2);
            Assert.False(star.Node.ActiveSelf);
            // Setting the condition by hand stands for a crash, and the outcome follows at once,
            // with no frame in between.
            lose.IsConditionMet = true;
            Assert.False(mission.Outcome);
            goldAfter.Add(world.Gold.Amount);
            // Start begins a new record for each flight, so Single sees one star event per flight:
            // 250 gold first, then 0 because the star is already earned.
            Assert.Equal(flight == 0 ? 250 : 0, (int)MissionRecord.Current!.Events.Single(e => (string?)e["event"] == "star")["gold"]!);
        }
        Assert.Equal([250, 250], goldAfter);
        // Star index 1 carries the second prize, 250. Index 0 stays locked because the flight was
        // lost.
        Assert.True(world.Progress.IsStarUnlocked(MissionWorld.MissionId, 1));
        Assert.False(world.Progress.IsStarUnlocked(MissionWorld.MissionId, 0));
    }

    [Fact]
    public void The_shipped_water_volume_crashes_an_aircraft_that_comes_down_into_the_sea_or_the_lake()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        MissionWorld.Add<ConditionCrash>(mission, LOSE);
        var water = Node.Instantiate(Platform.Scenes.Resources.Load<Node>("Missions/Parts/WaterCrashVolume")!, mission.Node);
        world.Start(mission);
        Assert.True(water.ActiveInHierarchy);
        // Without gravity or speed the aircraft hangs where it is put. Its box is 2 m high, so at
        // y 5 it ends at 4, above the water, and at y -2 it lies wholly below 0. The dry case
        // comes first, before a crash has ended the mission.
        foreach (var (at, crashes) in new[] { (new Vector3(2600, 5, 0), false), (new Vector3(2600, -2, 0), true) })
        {
            world.Facade.IsCrashed = false;
            world.Fly(at, Vector3.Zero);
            world.Frames(3);
            Assert.Equal(crashes, world.Facade.IsCrashed);
        }
    }

    [Fact]
    public void The_crash_volume_crashes_the_aircraft_with_the_water_sound_but_not_for_a_crate_and_a_crate_that_falls_in_is_a_miss_that_leaves_it()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        MissionWorld.Add<ConditionCrash>(mission, LOSE);
        // The box is 60 m high around y -30, so its top is at y 0. The crash trigger and the cargo
        // trigger share this one collider.
        var water = MissionWorld.Volume<CrashTrigger>(mission.Node, "Water", new Vector3(0, -30, 0), new Vector3(2000, 60, 2000));
        var misses = water.Node.AddComponent<CargoTrigger>();
        var missed = MissionWorld.Add<DropCargoCondition>(mission, SECONDARY);
        missed._triggers.Add(misses);
        // With a target of 5 the single crate is counted without completing the condition.
        missed._targetAmount = 5;
        var sounds = world.Sounds();
        world.Start(mission);
        var crate = DroppedCrate(new Vector3(0, -10, 0));
        // 15 frames are 0.3 s, enough for the crate's collider to come on after 0.2 s and be
        // noticed.
        world.Frames(15);
        Assert.Equal(1, missed._hits);
        Assert.False(crate.Node.ActiveSelf);
        Assert.True(water.Node.ActiveSelf);
        Assert.False(world.Facade.IsCrashed);
        // the sea still crashes the aircraft after taking the crate
        world.Fly(new Vector3(0, -5, 0), Vector3.Zero);
        world.Frames(3);
        Assert.True(world.Facade.IsCrashed);
        Assert.False(mission.Outcome);
        Assert.True(sounds.crashWater!.IsPlaying);
        Assert.Contains(MissionRecord.Current!.Events, e => (string?)e["event"] == "crash" && (string?)e["surface"] == "water");
    }
}
