/*
 * Tests how DropCargoCondition counts deliveries and what it does to the mission around it. Zones
 * builds a mission with three cargo triggers, a test starts it through MissionWorld and then
 * raises the triggers by hand, so no crate has to fall. Each raise runs through the condition to
 * the mission at once, which is why the checks follow without a frame between. Triggers and target
 * must be set before the start, when the condition subscribes and publishes its landmarks.
 */
using System.Numerics;
using Skyward.Game.Missions;
using Skyward.Game.Player.Instruments;
using Skyward.Platform.Core;
using static Skyward.Game.Missions.MissionCondition.ConditionType;

namespace Skyward.Game.Tests.Missions;

/// <summary>Deliveries counted towards a target, with the drop-zone landmarks a winning condition publishes.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DropCargoConditionTests
{
    /// <summary>
    /// The zones stand 100 m apart and are 40 m wide, so they do not overlap, and their ids run
    /// from 1 to 3.
    /// </summary>
    private static (Mission, DropCargoCondition, CargoTrigger[]) Zones(MissionWorld world, int target, MissionCondition.ConditionType type = WIN)
    {
        var mission = world.Mission();
        var zones = Enumerable.Range(1, 3).Select(i =>
        {
            var zone = MissionWorld.Volume<CargoTrigger>(mission.Node, $"Zone {i}", new Vector3(100 * i, 10, 0), new Vector3(40, 20, 40));
            zone.ID = i;
            return zone;
        }).ToArray();
        var condition = MissionWorld.Add<DropCargoCondition>(mission, type);
        condition._targetAmount = target;
        condition._triggers.AddRange(zones);
        return (mission, condition, zones);
    }

    [Fact]
    public void Target_2_of_3_is_met_on_the_second_delivery_and_the_third_landmark_stays()
    {
        using var world = new MissionWorld();
        var (mission, condition, zones) = Zones(world, 2);
        // Read before the start, because the landmark ids published then carry this value. The
        // counter is static and shared by the run, so a fixed number would depend on the order of
        // the tests.
        var n = DropCargoCondition.ConditionCount;
        world.Start(mission);
        Assert.Equal([$"DropOff{n}_1", $"DropOff{n}_2", $"DropOff{n}_3"], mission.Landmarks.Select(l => l.MarkID));
        Assert.All(mission.Landmarks, l => Assert.Equal(MissionType.Drop, l.Objective));
        // A copy, since the mission's own list shrinks with each delivery.
        var landmarks = mission.Landmarks.ToList();
        zones[0].RaiseEvent();
        Assert.False(condition.IsConditionMet);
        Assert.Null(mission.Outcome);
        zones[1].RaiseEvent();
        Assert.True(condition.IsConditionMet);
        Assert.True(mission.Outcome);
        // the mission ended inside the second delivery; the rest of that call ran after it
        Assert.Equal([$"DropOff{n}_3"], mission.Landmarks.Select(l => l.MarkID));
        Assert.Equal(2, condition._hits);
        Assert.Equal(landmarks[2].Position, mission.Landmarks[0].Position);
    }

    [Fact]
    public void A_condition_of_another_type_counts_the_same_but_publishes_no_landmarks()
    {
        using var world = new MissionWorld();
        var (mission, condition, zones) = Zones(world, 1, LOSE);
        world.Start(mission);
        Assert.Empty(mission.Landmarks);
        zones[2].RaiseEvent();
        Assert.True(condition.IsConditionMet);
        Assert.False(mission.Outcome);
    }

    [Fact]
    public void Each_delivery_spends_a_charge_of_the_indicator_on_the_same_object()
    {
        using var world = new MissionWorld();
        var (mission, _, zones) = Zones(world, 3);
        // The indicator must sit on the mission's node, where the condition is too. Two deliveries
        // take it from 5/5 to 3/5.
        var indicator = mission.Node.AddComponent<WaterIndicator>();
        world.Start(mission);
        Assert.Equal("5/5", indicator.Text());
        zones[0].RaiseEvent();
        zones[1].RaiseEvent();
        Assert.Equal("3/5", indicator.Text());
    }

    [Fact]
    public void A_listener_that_fails_on_a_landmark_costs_no_trigger_its_subscription()
    {
        using var world = new MissionWorld();
        var (mission, condition, zones) = Zones(world, 3);
        // The start may or may not pass the exception on, and the catch below allows both. Three
        // hits then show that the failing landmark cut off no later trigger.
        mission.OnAddLandMark += (_, m) => throw new InvalidOperationException("radar without icon");
        try
        {
            world.Start(mission);
        }
        catch (InvalidOperationException)
        {
        }
        foreach (var zone in zones) zone.RaiseEvent();
        Assert.Equal(3, condition._hits);
    }
}
