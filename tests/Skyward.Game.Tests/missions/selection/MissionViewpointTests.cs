/*
 * Checks where the camera for a mission's picture is placed and which points it has to show.
 * Landmarks picks points from a mission's parts, Shown narrows a list to those worth framing, and
 * Frame turns them into a position and a target, which Contains tests against the picture's edges.
 * Most of this is plain geometry on vectors; only the last test builds a mission, and so needs a
 * game world.
 */
using System.Numerics;
using Skyward.Game.Missions;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests.Missions;

/// <summary>Where a mission's picture is taken from.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MissionViewpointTests
{
    private const float Aspect = 480f / 270f;

    public static TheoryData<Vector3, Vector3, Vector3[]> Layouts => new()
    {
        // spawn, spawn forward, landmarks
        { new Vector3(0, 8, -560), Vector3.UnitZ, [new Vector3(707, 33, 607), new Vector3(955, 24, 855)] },        // two fires far ahead
        { new Vector3(0, 8, -560), Vector3.UnitZ, [new Vector3(0, 150, 400), new Vector3(-2500, 150, 3000), new Vector3(9, 9, 9)] }, // a long course
        { new Vector3(100, 50, 100), Vector3.UnitX, [new Vector3(130, 52, 110)] },                                    // a pad beside the spawn
        { new Vector3(-300, 20, 0), -Vector3.UnitZ, [] },                                                             // no landmark: ahead of the spawn
        { new Vector3(0, 10, 0), Vector3.UnitY, [new Vector3(0, 10, 0)] },                                            // a landmark on the spawn, facing up
    };

    /// <summary>
    /// Drops the height and scales to length 1. The input must not be vertical, because normalizing
    /// a zero vector gives NaN; callers replace an upward forward with UnitZ first.
    /// </summary>
    private static Vector3 Horizontal(Vector3 v) => Vector3.Normalize(v with { Y = 0 });

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_first_landmarks_and_a_near_spawn_are_all_in_the_picture_seen_from_the_spawns_side_and_from_above(Vector3 spawn, Vector3 forward, Vector3[] landmarks)
    {
        var view = MissionViewpoint.Frame(spawn, forward, landmarks, Aspect);
        // Works out the expected points on its own: cut the list by count, then keep those near
        // the first. With no landmarks the filter never runs, so landmarks[0] is not read.
        var shown = landmarks.Take(MissionViewpoint.LandmarksShown).Where(l => Vector3.Distance(l, landmarks[0]) <= MissionViewpoint.NearFirst).ToList();
        if (shown.Count == 0) shown.Add(spawn + Horizontal(forward.Y == 0 ? forward : Vector3.UnitZ) * 400f);
        var centre = shown.Aggregate(Vector3.Zero, (a, b) => a + b) / shown.Count;
        var framed = new List<Vector3>(shown);
        // The spawn has to be in the picture only when it is close to the centre of the landmarks;
        // a far one would force the camera back.
        if (Vector3.Distance(spawn, centre) <= MissionViewpoint.SpawnShownWithin) framed.Add(spawn);
        Assert.True(MissionViewpoint.Contains(view.Position, view.Target, framed, Aspect));
        Assert.All([view.Position.X, view.Position.Y, view.Position.Z], c => Assert.True(float.IsFinite(c)));
        // looking down at 18 degrees: a band of sky over the island tops a picture 50 degrees high
        var look = Vector3.Normalize(view.Target - view.Position);
        Assert.InRange(MathF.Asin(-look.Y) * 180f / MathF.PI, 17.9f, 18.1f);
        // from the spawn's side, the way the mission goes
        var along = Vector3.Distance(spawn with { Y = 0 }, centre with { Y = 0 }) > 0.01f ? Horizontal(centre - spawn) : Horizontal(forward.Y == 0 ? forward : Vector3.UnitZ);
        Assert.True(Vector3.Dot(Horizontal(look), along) > 0.999f);
    }

    [Theory]
    [InlineData(0f, 2500f)]
    [InlineData(-1800f, -900f)]
    public void Landmarks_far_out_from_the_middle_are_seen_looking_towards_it_and_near_ones_the_way_the_mission_goes(float x, float z)
    {
        Vector3 spawn = new(0, 8, 0), far = new(x, 40, z), near = new(300, 40, 400);
        var outward = MissionViewpoint.Frame(spawn, Vector3.UnitZ, [far], Aspect, middle: Vector3.Zero);
        // For the landmark at (0, 40, 2500) the mission goes towards +Z, but the camera has to
        // look back towards -Z, at the middle.
        Assert.True(Vector3.Dot(Horizontal(outward.Target - outward.Position), Horizontal(-far)) > 0.999f);
        Assert.True(MissionViewpoint.Contains(outward.Position, outward.Target, [far], Aspect));
        var inside = MissionViewpoint.Frame(spawn, Vector3.UnitZ, [near], Aspect, middle: Vector3.Zero);
        // This landmark is only 500 m from the middle, so the direction from spawn to landmark
        // still counts.
        Assert.True(Vector3.Dot(Horizontal(inside.Target - inside.Position), Horizontal(near - spawn)) > 0.999f);
    }

    [Fact]
    public void A_long_course_is_shown_by_its_start_and_landmarks_near_the_first_join_it()
    {
        Vector3 first = new(0, 150, 400), near = new(600, 150, 900), far = new(-2500, 150, 3000), third = new(300, 100, 0);
        Assert.Equal([first, near, third], MissionViewpoint.Shown([first, near, third, far]));
        // The point called near is within reach of the first, as the line above shows, but here it
        // comes fourth. Only the first three are considered, and a far one among them is dropped
        // without a later one taking its place.
        Assert.Equal([first, third], MissionViewpoint.Shown([first, far, third, near]));
        Assert.Empty(MissionViewpoint.Shown([]));
    }

    [Fact]
    public void A_far_spawn_is_left_out_so_the_landmarks_are_seen_from_close_and_the_camera_keeps_above_the_ground()
    {
        Vector3 spawn = new(0, 8, -3000), fire = new(0, 30, 1000);
        var view = MissionViewpoint.Frame(spawn, Vector3.UnitZ, [fire], Aspect);
        // Spawn and fire are 4000 m apart. The target is exactly the fire, so the spawn has no
        // pull on the centre.
        Assert.Equal(fire, view.Target);
        Assert.True(Vector3.Distance(view.Position, fire) < 700f, $"{Vector3.Distance(view.Position, fire)} m away");
        Assert.False(MissionViewpoint.Contains(view.Position, view.Target, [spawn], Aspect));

        // Without ground the camera is less than 700 m from a fire at height 30, so it is below
        // 900 and the ground is what decides its height here.
        var onHill = MissionViewpoint.Frame(spawn, Vector3.UnitZ, [fire], Aspect, groundAt: _ => 900f);
        Assert.Equal(900f + MissionViewpoint.Clearance, onHill.Position.Y);
    }

    [Fact]
    public void The_landmarks_are_the_missions_checkpoints_landing_zones_fires_and_drop_zones_in_order_and_not_its_crash_volume()
    {
        using var world = new GameWorld(persist: false);
        var root = new Node("Mission");
        var mission = root.AddComponent<Mission>();
        Node At(string name, Vector3 p)
        {
            var n = Node.Create(name, root);
            n.LocalPosition = p;
            return n;
        }
        // This node also has a cargo trigger, as the fire below does; the crash trigger beside it
        // is what keeps it out of the landmarks.
        At("Water", new Vector3(5, 0, 5)).AddComponent<CrashTrigger>().Node.AddComponent<CargoTrigger>();
        At("Gate", new Vector3(1, 0, 0)).AddComponent<TimerStarter>();
        At("Checkpoint 1", new Vector3(0, 100, 500)).AddComponent<MissionWaypoint>();
        At("Fire", new Vector3(300, 20, 900)).AddComponent<CargoTrigger>();
        At("Field", new Vector3(-200, 10, 1500)).AddComponent<LandWaypoint>();
        // The root is at the origin, so the local positions given above are also the world
        // positions. The start gate is left out as well.
        Assert.Equal([new Vector3(0, 100, 500), new Vector3(300, 20, 900), new Vector3(-200, 10, 1500)], MissionViewpoint.Landmarks(mission));
    }
}
