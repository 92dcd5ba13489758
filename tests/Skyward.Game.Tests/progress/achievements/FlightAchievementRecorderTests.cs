using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Time;

namespace Skyward.Game.Tests.Progress.Achievements;

/// <summary>
/// The flight records, kept from a player aircraft whose readings the test sets: its own simulation is off, the
/// body moves at a set velocity without gravity and carries no wheels, so it is airborne throughout.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FlightAchievementRecorderTests
{
    private static (GAircraft aircraft, RigidBody body, FlightAchievementRecorder recorder) Flying(GameWorld world)
    {
        var plane = new Node("Airplane") { Tag = "Player" };
        plane.Position = new Vector3(0f, 120f, 0f);
        var body = plane.AddComponent<RigidBody>();
        body.UseGravity = false;
        var aircraft = plane.AddComponent<GAircraft>();
        aircraft.Enabled = false;
        aircraft.distanceToGround = 3f;
        aircraft.gaugesGs_output = 3f;
        world.Engine.Scenes.ActiveScene.AddRoot(plane);
        var recorder = Node.Create("Records").AddComponent<FlightAchievementRecorder>();
        recorder.catalogue = "none";
        recorder.takeOffSeconds = 1f;
        recorder.evaluateEvery = 1000f;
        world.Frames(1); // binds, and flies one step at rest
        body.Velocity = new Vector3(50f, 0f, 0f);
        return (aircraft, body, recorder);
    }

    private static float Stat(TAchievementKind kind) => AchievementStats.Get(kind);

    [Fact]
    public void One_step_in_the_air_adds_its_time_and_moves_the_filtered_load_a_step_toward_the_gauge()
    {
        using var world = new GameWorld(persist: false);
        var (_, body, recorder) = Flying(world);
        var dt = Time.FixedDeltaTime;
        recorder.Evaluate();
        var before = Stat(TAchievementKind.flightTime);
        Assert.Equal(dt, before, 5);
        world.Frames(1);
        recorder.Evaluate();
        Assert.Equal(dt, Stat(TAchievementKind.flightTime) - before, 5);
        var k = dt / 0.3f;
        var first = 1f + (3f - 1f) * k; // the step it was bound in
        Assert.Equal(first + (3f - first) * k, Stat(TAchievementKind.gForce), 5);
        Assert.Equal(body.Node.Position.Y, Stat(TAchievementKind.altitude), 3);
        Assert.Equal(50f, AchievementStats.Get(TAchievementKind.planeSpeed, 0), 2);
        Assert.Equal(dt, Stat(TAchievementKind.lowPass), 5); // 3 m up at 50 m/s: a low pass
        Assert.Equal(0f, Stat(TAchievementKind.takeOffs));
    }

    [Fact]
    public void A_take_off_counts_once_after_the_time_in_the_air_and_a_crash_starts_it_over()
    {
        using var world = new GameWorld(persist: false);
        var (aircraft, _, recorder) = Flying(world);
        world.Frames(47); // 0.98 s in the air, with the step it was bound in
        recorder.Evaluate();
        Assert.Equal(0f, Stat(TAchievementKind.takeOffs));
        world.Frames(3);
        recorder.Evaluate();
        Assert.Equal(1f, Stat(TAchievementKind.takeOffs));
        world.Frames(100);
        recorder.Evaluate();
        Assert.Equal(1f, Stat(TAchievementKind.takeOffs));

        var flown = Stat(TAchievementKind.flightTime);
        aircraft.isCrashed = true;
        world.Frames(20);
        recorder.Evaluate();
        Assert.Equal(flown, Stat(TAchievementKind.flightTime)); // a wreck flies no time
        aircraft.isCrashed = false;
        world.Frames(49);
        recorder.Evaluate();
        Assert.Equal(1f, Stat(TAchievementKind.takeOffs));
        world.Frames(3);
        recorder.Evaluate();
        Assert.Equal(2f, Stat(TAchievementKind.takeOffs));
    }

    [Fact]
    public void The_low_pass_record_is_the_longest_unbroken_stretch_low_and_fast()
    {
        using var world = new GameWorld(persist: false);
        var (aircraft, body, recorder) = Flying(world);
        var dt = Time.FixedDeltaTime;
        world.Frames(10);
        aircraft.distanceToGround = 8f; // too high: the stretch ends
        world.Frames(5);
        aircraft.distanceToGround = 3f;
        world.Frames(4);
        body.Velocity = new Vector3(30f, 0f, 0f); // too slow
        world.Frames(5);
        recorder.Evaluate();
        Assert.Equal(10 * dt, Stat(TAchievementKind.lowPass), 4);
        Assert.Equal(50f, AchievementStats.Get(TAchievementKind.planeSpeed, 0), 2); // the best, not the last
    }
}
