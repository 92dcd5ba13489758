/*
 * Drops water or a crate onto a target volume in a simulated world and reads the delivery counters
 * afterwards. Drop builds the falling body, and the single theory releases it, runs the physics
 * and checks both counters, so a delivery filed under the wrong kind fails too.
 */
using System.Numerics;
using Skyward.Game.Missions;
using Skyward.Game.Progress;
using Skyward.Game.Tests.Missions;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Progress.Achievements;

/// <summary>Water that reaches a fire and crates that reach their zone count towards the achievements; misses do not.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DeliveryRecordTests
{
    private static Node Drop<T>(Vector3 at) where T : Component, new()
    {
        var node = Node.Create(typeof(T).Name);
        node.Position = at;
        node.AddComponent<SphereCollider>().Radius = 0.5f;
        node.AddComponent<RigidBody>().Mass = 100f;
        node.AddComponent<T>();
        return node;
    }

    [Theory]
    [InlineData(true, false, TAchievementKind.firesOut)]
    [InlineData(false, false, TAchievementKind.cratesDelivered)]
    [InlineData(true, true, TAchievementKind.firesOut)]
    public void A_drop_that_reaches_its_target_is_recorded_and_a_miss_is_not(bool water, bool miss, TAchievementKind kind)
    {
        using var world = new MissionWorld();
        var holder = Node.Create("Targets");
        var target = MissionWorld.Volume<CargoTrigger>(holder, "Target", new Vector3(0, 10, 0), new Vector3(30, 20, 30));
        // A crash trigger on the same volume turns the hit into a miss. The drop is still used up
        // and goes inactive, so only the counter tells the cases apart.
        if (miss) target.Node.AddComponent<CrashTrigger>();
        var drop = water ? Drop<Water>(new Vector3(0, 40, 0)) : Drop<Cargo>(new Vector3(0, 25, 0));
        world.Frames(1);
        // Water has no Cargo component and falls unaided; a crate must be released first.
        drop.GetComponent<Cargo>()?.Drop();
        world.Frames(200);
        Assert.False(drop.ActiveSelf);
        Assert.Equal(miss ? 0f : 1f, AchievementStats.Get(kind));
        Assert.Equal(0f, AchievementStats.Get(kind == TAchievementKind.firesOut ? TAchievementKind.cratesDelivered : TAchievementKind.firesOut));
    }
}
