/*
 * Drops water and crates through the simulated physics and checks the two counters that a drop can
 * end in, a hit on the target or a miss. Setup gives the mission one condition for each counter,
 * and the tests step the world in frames, 50 to the second, to reach the moments when a drop
 * lands, times out or is removed. The last two tests go through the drop button instead, where a
 * press reaches DropControl and from there a crate or the water gun. Everything a mission uses is
 * wired before it starts.
 */
using System.Numerics;
using Skyward.Game.Missions;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Scenes;
using Skyward.Platform.UI;
using static Skyward.Game.Missions.MissionCondition.ConditionType;

namespace Skyward.Game.Tests.Missions;

/// <summary>Crates and water drops: how they fall, what takes them, and how misses are counted.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DropTests
{
    /// <summary>A mission with a fire or zone, the crash volume far below counting misses, and a condition on each.</summary>
    private static (Mission, DropCargoCondition Hits, DropCargoCondition Misses, CargoTrigger Target) Setup<T>(MissionWorld world) where T : CargoTrigger, new()
    {
        // The target is 30 m high around y = 15, so it reaches from the ground at 0 up to 30, and
        // 18 m to each side of the origin.
        var mission = world.Mission();
        var target = MissionWorld.Volume<T>(mission.Node, "Target", new Vector3(0, 15, 0), new Vector3(36, 30, 36));
        target.ID = 1;
        // Far under the ground, so that nothing dropped here falls into it. A miss counted on it
        // therefore comes from the time-out of the drop.
        var water = MissionWorld.Volume<CrashTrigger>(mission.Node, "Water", new Vector3(0, -500, 0), new Vector3(100, 10, 100));
        // The target of 99 is out of reach in these tests, so neither condition is met and the
        // mission with its triggers stays active while the hits are read.
        var misses = MissionWorld.Add<DropCargoCondition>(mission, SECONDARY);
        misses._targetAmount = 99;
        misses._triggers.Add(water.Node.AddComponent<CargoTrigger>());
        var hits = MissionWorld.Add<DropCargoCondition>(mission, SECONDARY);
        hits._targetAmount = 99;
        hits._triggers.Add(target);
        world.Start(mission);
        return (mission, hits, misses, target);
    }

    private static Node Ground()
    {
        var ground = Node.Create("Ground");
        ground.Layer = LayerMask.GroundLayer;
        // The box is 2 m thick and centred at -1, which puts its upper face at y = 0.
        ground.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 2, 2000);
        return ground;
    }

    [Fact]
    public void A_drop_of_water_that_lands_in_a_fire_counts_one_hit_and_no_miss_and_puts_the_fire_out()
    {
        using var world = new MissionWorld();
        Ground();
        var (_, hits, misses, fire) = Setup<CargoTrigger>(world);
        var template = Resources.Load<Node>("Missions/Parts/WaterDrop")!;
        var drop = Node.Instantiate(template, new Vector3(0, 70, 0), Quaternion.Identity);
        drop.SetActive(true);
        // Twelve seconds, past the ten-second time-out, so that a miss wrongly reported after the
        // hit would show up in the count.
        world.Frames(12 * 50);
        Assert.Equal(1, hits._hits);
        Assert.Equal(0, misses._hits);
        Assert.False(fire.Node.ActiveSelf);
    }

    [Fact]
    public void A_drop_that_finds_no_fire_is_reported_missed_ten_seconds_after_release_and_gone_a_second_later()
    {
        using var world = new MissionWorld();
        Ground();
        var (_, hits, misses, _) = Setup<CargoTrigger>(world);
        // At x = 300 the drop falls well outside the target, which ends at x = 18.
        var drop = Node.Instantiate(Resources.Load<Node>("Missions/Parts/WaterDrop")!, new Vector3(300, 70, 0), Quaternion.Identity);
        drop.SetActive(true);
        // 495 frames are 9.9 s, just short of the time-out; the ten that follow bring it to 10.1
        // s.
        world.Frames(495);
        Assert.Equal(0, misses._hits);
        world.Frames(10);
        Assert.Equal(1, misses._hits);
        // 565 frames in all, or 11.3 s, which is past the removal at about eleven seconds.
        world.Frames(60);
        Assert.True(drop.IsDestroyed);
        Assert.Equal(0, hits._hits);
    }

    [Fact]
    public void A_crate_over_a_one_delivery_zone_counts_once_and_is_still_reported_missed_at_its_time_out()
    {
        using var world = new MissionWorld();
        Ground();
        var (_, hits, misses, zone) = Setup<CargoTriggerOnce>(world);
        var crate = Node.Create("Crate");
        crate.Position = new Vector3(0, 60, 0);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 1.6f);
        var cargo = crate.AddComponent<Cargo>();
        cargo.Drop();
        cargo.Drop(); // a crate drops once: a second press starts nothing
        world.Frames(300);
        Assert.Equal(1, hits._hits);
        // This kind of trigger switches its node off after one delivery, so the crate cannot be
        // counted again on its way through.
        Assert.False(zone.Node.ActiveSelf);
        Assert.True(crate.ActiveSelf); // it fell on
        Assert.Equal(1000f, crate.GetComponent<RigidBody>()!.Mass);
        Assert.Equal(0, misses._hits);
        world.Frames(260); // 10.2 s after the release
        Assert.Equal(1, misses._hits);
        // Twelve more seconds show that the time-out reports a crate once and does not repeat.
        world.Frames(600);
        Assert.Equal(1, misses._hits);
    }

    [Fact]
    public void Crates_hang_under_the_aircraft_and_the_drop_control_releases_one_a_press_counting_those_left()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        // The crates hang in a node under the mission, which is inactive until the start, so they
        // attach to the aircraft only when the mission begins.
        var hold = Node.Create("Crates", mission.Node);
        var crates = Enumerable.Range(0, 3).Select(i =>
        {
            var crate = Node.Instantiate(Resources.Load<Node>("Missions/Parts/Crate")!, hold);
            crate.Name = $"Crate {i}";
            crate.SetActive(true);
            return crate.GetComponent<Cargo>()!;
        }).ToArray();
        var buttonNode = Node.Create("Drop button");
        buttonNode.AddComponent<RectTransform>();
        var button = buttonNode.AddComponent<Button>();
        var count = Node.Create("Count", buttonNode).AddComponent<Text>();
        var control = buttonNode.AddComponent<DropControl>();
        control._count = count;
        button.OnClick.AddListener(control.Drop);
        world.Start(mission);
        // The hanging point is 0.6 m under the aircraft in its own axes, so it has to be turned
        // and moved with the aircraft before the comparison. All three crates share it.
        var below = world.Player.TransformPoint(new Vector3(0, -0.6f, 0));
        Assert.All(crates, c => Assert.True(Vector3.Distance(below, c.Node.Position) < 1e-3f, $"{c.Node.Name} at {c.Node.Position}"));
        // a crate hung again moves off with the aircraft
        world.Body.Velocity = new Vector3(0, 0, 40);
        // Switching the node off and on runs the attachment again, now with the aircraft moving at
        // 40 m/s. The crate must take over that speed, or the joint would pull on a body at rest.
        crates[2].Node.SetActive(false);
        crates[2].Node.SetActive(true);
        Assert.Equal(new Vector3(0, 0, 40), crates[2]._body!.Velocity);
        Assert.All(crates, c => Assert.Same(world.Body, c._joint!.ConnectedBody));
        Assert.All(crates, c => Assert.False(c._collider!.Enabled)); // no collider while carried

        // The offer shows the button and counts the crates under the given node that are not yet
        // dropped.
        control.Offer(DropControl.Kind.Cargo, hold);
        Assert.Equal((true, "3", true), (buttonNode.ActiveSelf, count.Content, button.Interactable));
        button.Press();
        Assert.Equal([true, false, false], crates.Select(c => c.IsDropped));
        Assert.Equal(("2", true), (count.Content, button.Interactable));
        Assert.Equal(1000f, crates[0]._body!.Mass);
        // The collider comes on with a delay after the release, so that the crate can fall clear
        // of the aircraft: it is still off after 5 frames and on after 15.
        world.Frames(5);
        Assert.False(crates[0]._collider!.Enabled);
        world.Frames(10); // 0.2 s after the release
        Assert.True(crates[0]._collider!.Enabled);
        // Two presses release the last two crates. With none left the button locks and NextCrate
        // returns null.
        button.Press();
        button.Press();
        Assert.Equal(("0", false), (count.Content, button.Interactable));
        Assert.Null(control.NextCrate());
        // The record lists the drops in the order of release, which is the order of the crates
        // under the hold.
        Assert.Equal(["Crate 0", "Crate 1", "Crate 2"],
            MissionRecord.Current!.Events.Where(e => (string?)e["event"] == "drop").Select(e => (string?)e["crate"]));

        control.Offer(DropControl.Kind.Cargo, null); // nothing to drop: the control hides
        Assert.Equal((DropControl.Kind.None, false), (control.Offered, buttonNode.ActiveSelf));
    }

    [Fact]
    public void While_the_water_button_is_locked_a_second_after_a_press_further_presses_drop_nothing()
    {
        using var world = new MissionWorld();
        var mission = world.Mission();
        var template = Resources.Load<Node>("Missions/Parts/WaterDrop")!;
        var water = Node.Instantiate(template, mission.Node);
        var gun = Node.Create("Water gun", mission.Node).AddComponent<WaterGun>();
        gun._water = water;
        var buttonNode = Node.Create("Drop button");
        buttonNode.AddComponent<RectTransform>();
        var button = buttonNode.AddComponent<Button>();
        buttonNode.AddComponent<WaterDropButton>();
        var control = buttonNode.AddComponent<DropControl>();
        button.OnClick.AddListener(control.Drop);
        world.Start(mission);
        control.Offer(DropControl.Kind.Water, gun.Node);
        // Counts the drops that exist at the moment, not the presses. A drop lives about eleven
        // seconds, so the first is still there when the second is released.
        int Drops() => Component.FindAll<Water>().Count;
        button.Press();
        Assert.Equal(1, Drops());
        // Presses once after each of 45 frames, up to 0.9 s, while the lock still holds. None of
        // these presses may extend the lock, or the one after ten more frames, at 1.1 s, would
        // drop nothing.
        for (var i = 0; i < 45; i++)
        {
            world.Frames();
            button.Press();
        }
        Assert.Equal(1, Drops());
        world.Frames(10);
        button.Press();
        Assert.Equal(2, Drops());
    }
}
