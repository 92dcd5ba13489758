/*
 * Checks how MissionManager turns the static index GameManager.CurrentMission into a running
 * mission, and how it looks up the icon data of a landmark kind. Manager builds the manager on a
 * node outside the scene, so that a test can set the index first; adding the node as a root and
 * running a frame then starts the mission. Listeners have to subscribe between those two steps to
 * hear the first landmark.
 */
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests.Missions;

/// <summary>The flight scene's missions by index, and the radar's icon table.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MissionManagerTests
{
    /// <summary>
    /// The list starts with an empty place, so the first mission passed has index 1 and index 0
    /// means free flight.
    /// </summary>
    private static MissionManager Manager(MissionWorld world, params Mission?[] missions)
    {
        var node = new Node("Missions") { Tag = MissionManager.Tag };
        var manager = node.AddComponent<MissionManager>();
        manager._missions.Add(null);
        foreach (var m in missions) manager._missions.Add(m?.Node);
        // The red channel of each entry holds its own index, which lets a test tell which entry it
        // was given.
        for (var i = 0; i < 3; i++) manager.Meta.Add(new MissionMeta { BG = new Platform.Mathematics.Color(i, 0, 0) });
        return manager;
    }

    [Fact]
    public void The_mission_of_the_current_index_is_activated_when_the_scene_starts_and_a_radar_that_subscribed_at_creation_hears_its_landmarks()
    {
        using var world = new MissionWorld();
        var missions = Enumerable.Range(1, 3).Select(i => world.Mission($"M{i}")).ToArray();
        var waypoint = MissionWorld.Volume<MissionWaypoint>(missions[2].Node, "W", new System.Numerics.Vector3(0, 50, 900), new System.Numerics.Vector3(30, 30, 30));
        MissionWorld.Add<ConditionWaypoints>(missions[2], MissionCondition.ConditionType.WIN).Waypoints.Add(waypoint);
        var manager = Manager(world, missions);
        GameManager.CurrentMission = 3;
        var heard = new List<string>();
        world.Engine.Scenes.ActiveScene.AddRoot(manager.Node);
        // what the radar does at its creation: subscribe to the current mission through the manager's list
        Assert.Same(missions[2], manager.CurrentMission);
        manager.MissionAt(GameManager.CurrentMission)!.GetComponent<Mission>()!.OnAddLandMark += (_, m) => heard.Add(m.MarkID);
        // Adding the manager to the scene does not start the mission yet, which leaves room for
        // the subscription above.
        Assert.False(missions[2].Node.ActiveSelf);
        world.Frames();
        Assert.True(missions[2].Node.ActiveSelf);
        Assert.False(missions[0].Node.ActiveSelf);
        Assert.Single(heard);
        // The manager hands the scene's player to the mission it starts.
        Assert.Same(world.Player, missions[2]._player);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_index_without_a_mission_starts_free_flight(int index)
    {
        using var world = new MissionWorld();
        var manager = Manager(world, world.Mission());
        GameManager.CurrentMission = index;
        world.Engine.Scenes.ActiveScene.AddRoot(manager.Node);
        world.Frames();
        Assert.Null(manager.CurrentMission);
        // The index is put back to 0, so that code reading it later finds free flight and not the
        // bad number.
        Assert.Equal(0, GameManager.CurrentMission);
        Assert.Contains($"No mission {index}: free flight.", world.Errors);
    }

    [Fact]
    public void The_icon_table_is_read_by_landmark_kind_and_a_kind_without_entry_gives_none()
    {
        using var world = new MissionWorld();
        var manager = Manager(world);
        // Deliver reads entry 2, whose red value is 2. The table has three entries, and a kind
        // outside it gives null instead of throwing.
        Assert.Equal(2f, manager.MetaOf(MissionType.Deliver)!.BG.R);
        Assert.Null(manager.MetaOf(MissionType.Rescue));
        Assert.Null(manager.MetaOf((MissionType)(-1)));
    }
}
