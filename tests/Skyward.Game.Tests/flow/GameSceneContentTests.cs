/*
 * Loads the real GameScene from the content folder into a fresh engine for each test and checks it
 * as a player would meet it. The constructor resets the flight statics, attaches the content,
 * loads the scene and runs one step, and Dispose drops the engine. One group of tests compares
 * collision rays, drawn meshes and terrain heights around the airfield. The other drives pointer
 * and key input frame by frame and watches which camera is in control and where it looks.
 */
using System.Numerics;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Flow;

/// <summary>The free-flight scene as shipped: it loads cleanly, and its airfield stands where it is drawn.</summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class GameSceneContentTests : IDisposable
{
    /// <summary>
    /// World height of the runway surface, 0.1 above the flat plain at 8 that lies under it.
    /// </summary>
    private const float RunwayTop = 8.1f;
    private readonly Engine _engine;

    public GameSceneContentTests()
    {
        Flight.FlightScene.ResetStatics();
        _engine = new Engine();
        new ContentLoader(ContentRoot.Find()).AttachTo(_engine);
        Assert.True(_engine.Scenes.LoadScene("GameScene"), _engine.Scenes.LastError);
        // One step runs before any check, so the tests see a scene that has started and not one
        // that has only been built.
        _engine.Tick(_engine.Time.FixedDeltaTime);
    }

    public void Dispose() => _engine.Dispose();

    private static float Ground(float x, float z)
    {
        // The ray starts at height 3000 and reaches down to -3000. A miss fails the test with the
        // position, so the height returned is always that of a real hit.
        Assert.True(Physics.Raycast(new Vector3(x, 3000f, z), -Vector3.UnitY, out var hit, 6000f, -24), $"no ground under ({x}, {z})");
        return hit.Point.Y;
    }

    [Fact]
    public void The_scene_loads_without_errors_and_is_listed_in_the_build()
    {
        Assert.Empty(_engine.Log.Errors);
        Assert.Contains("GameScene", _engine.Scenes.BuildOrder);
        Assert.NotNull(Node.Find("SpawnPoint"));
        Assert.NotNull(Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, -560f)]
    [InlineData(14f, 590f)]
    [InlineData(-14f, -590f)]
    [InlineData(0.3f, 123.4f)]
    public void Under_the_runway_the_collision_ray_and_the_drawn_runway_meet_at_the_runway_height(float x, float z)
    {
        Assert.InRange(Ground(x, z) - RunwayTop, -1e-3f, 1e-3f);
        var runway = Node.Find("Runway 36-18")!;
        var drawn = runway.GetComponent<RunwaySurface>()!.Mesh!.SurfaceHeightAt(x, z);
        // The mesh answers in heights relative to its node, so the node's own height is added
        // before comparing. This ties the drawn surface to the same 8.1 that the ray found.
        Assert.Equal(RunwayTop, runway.Position.Y + drawn!.Value, 4);
        // the terrain below the slab is the flat, exactly known plain
        var terrain = Node.Find("Terrain")!.GetComponent<ProceduralTerrain>()!;
        Assert.Equal(8f, terrain.HeightAt(x, z));
    }

    [Fact]
    public void The_spawn_point_stands_on_the_runway_facing_along_it()
    {
        var spawn = Node.Find("SpawnPoint")!;
        Assert.Equal(RunwayTop, spawn.Position.Y, 4);
        // The node's own height would still match if the runway were moved away, so the ground
        // under it is measured too.
        Assert.Equal(RunwayTop, Ground(spawn.Position.X, spawn.Position.Z), 3);
        // A dot product above 0.999 allows about 2.5° between the spawn direction and the world's
        // Z axis.
        Assert.True(Vector3.Dot(spawn.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Scenery_keeps_off_the_airfield_and_the_water()
    {
        var scatter = Node.Find("Scenery")!.GetComponent<SceneryScatter>()!;
        var terrain = scatter.Terrain!;
        // Without this the loop below would also pass on an empty list.
        Assert.True(scatter.PlacedItems.Count > 500);
        foreach (var item in scatter.PlacedItems)
        {
            Assert.False(terrain.IsFlat(item.Foot.X, item.Foot.Z), $"{item} stands on the airfield");
            // Null means that there is no water at this point. The next check also keeps the foot
            // above sea level.
            Assert.Null(terrain.WaterLevelAt(item.Foot.X, item.Foot.Z));
            Assert.True(item.Foot.Y > terrain.SeaLevel);
        }
    }

    [Fact]
    public void Dragging_over_the_view_turns_the_chase_rig_and_hands_it_back_after_release()
    {
        var rig = Node.Find("Chase rig")!.GetComponent<ChaseCameraRig>()!;
        var input = _engine.Input;
        void Frame() => _engine.Tick(_engine.Time.FixedDeltaTime);
        // The pointer is placed a frame before the button goes down, so the press itself carries
        // no movement.
        input.SetPointerPosition(new Vector2(640, 360));
        Frame();
        input.SetMouseButton(0, true);
        Frame();
        // The press alone takes the rig out of control, before the pointer has moved.
        Assert.False(rig.Enabled);
        var before = rig.Node.Rotation;
        for (var i = 1; i <= 10; i++)
        {
            // Ten moves of 20 px each, 200 px to the right in all.
            input.SetPointerPosition(new Vector2(640 + i * 20, 360));
            Frame();
        }
        Assert.True(Platform.Mathematics.Rotation.Angle(before, rig.Node.Rotation) > 1f, "the drag turns the rig");
        input.SetMouseButton(0, false);
        Frame();
        // With the frame above, 46 frames have passed since the release and the rig is still off.
        // After ten more, at 56, it must be on again, so the hand-back falls between the two.
        for (var i = 0; i < 45; i++) Frame();
        Assert.False(rig.Enabled);
        for (var i = 0; i < 10; i++) Frame();
        Assert.True(rig.Enabled);
    }

    [Fact]
    public void The_view_key_moves_from_the_chase_view_to_the_follow_view()
    {
        var chase = Node.Find("Chase rig")!;
        // The search includes inactive nodes because the follow camera is not the active view when
        // the scene starts.
        var follow = _engine.Scenes.AllNodes(includeInactive: true).First(n => n.Name == "Follow camera");
        Assert.True(chase.ActiveSelf);
        _engine.Input.Tap(Platform.Input.Key.C);
        _engine.Tick(_engine.Time.FixedDeltaTime);
        Assert.False(chase.ActiveSelf);
        Assert.True(follow.ActiveSelf);
        // Switching nodes is not enough: the rendering module must also have picked the follow
        // camera as its main one.
        var main = _engine.GetModule<RenderingModule>().MainCamera;
        Assert.True(follow.GetComponent<Camera>() == main, $"main camera is {main?.Node.Path}");
        // the follow camera found the trainer and looks at it
        var player = Node.FindWithTag("Player")!;
        // A further step lets the camera settle on the aircraft before its direction is measured.
        _engine.Tick(_engine.Time.FixedDeltaTime);
        Assert.True(Vector3.Dot(follow.Forward, Vector3.Normalize(player.Position - follow.Position)) > 0.999f);
    }

    [Fact]
    public void In_the_follow_view_a_drag_over_the_view_looks_around_until_released()
    {
        var follow = _engine.Scenes.AllNodes(includeInactive: true).First(n => n.Name == "Follow camera");
        var input = _engine.Input;
        void Frame() => _engine.Tick(_engine.Time.FixedDeltaTime);
        input.Tap(Platform.Input.Key.C);
        Frame();
        Frame();
        var player = Node.FindWithTag("Player")!;
        // the aircraft held still, so the breeze rocking it does not move what the view is measured against
        player.GetComponent<Platform.Physics.RigidBody>()!.IsKinematic = true;
        // Cosine of the angle between the view direction and the direction to the aircraft: 1 is
        // straight at it, 0 is a right angle away.
        float Look() => Vector3.Dot(follow.Forward, Vector3.Normalize(player.Position - follow.Position));
        Assert.True(Look() > 0.999f);
        input.SetPointerPosition(new Vector2(640, 360));
        Frame();
        input.SetMouseButton(0, true);
        Frame();
        for (var i = 1; i <= 12; i++)
        {
            input.SetPointerPosition(new Vector2(640 + i * 15, 360));
            Frame();
        }
        // the drag begins at the first move (15 px, past the 10 px threshold), so 165 px of a 720 px screen
        // turn the view 165 / 360 × 180° = 82.5° away from the aircraft
        Assert.Equal(MathF.Cos(82.5f * MathF.PI / 180f), Look(), 2);
        input.SetMouseButton(0, false);
        Frame();
        Frame();
        // Two frames after release the view is back on the aircraft, while the chase rig takes
        // dozens of frames to get control back.
        Assert.True(Look() > 0.999f);
    }
}
