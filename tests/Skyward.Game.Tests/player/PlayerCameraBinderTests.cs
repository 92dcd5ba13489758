/*
 * Checks how far PlayerCameraBinder moves the cameras back for aircraft of different sizes. Rig
 * builds the cameras by hand and Box an aircraft of known length, so the scaling can be compared
 * with exact numbers; the fleet tests bind real templates from the content loader instead. Bind
 * does the work in each test, and the camera's local position is read straight afterwards without
 * ticking the engine.
 */
using System.Numerics;
using Skyward.Game.Player;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Player;

/// <summary>The flight cameras frame each aircraft from outside it: big aircraft push the chase camera and follow pivot back.</summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class PlayerCameraBinderTests : IDisposable
{
    private static readonly Vector3 ChaseOffset = new(0f, 3.3f, -12.5f);
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The camera is a child of the rig, so its local position is the chase offset. It has to be
    /// set before the first Bind, which takes it as the offset to scale.
    /// </summary>
    private static (PlayerCameraBinder binder, Node chaseCamera) Rig()
    {
        var rig = Node.Create("Chase rig");
        var chase = rig.AddComponent<ChaseCameraRig>();
        var camera = Node.Create("Main Camera", rig);
        camera.LocalPosition = ChaseOffset;
        var follow = Node.Create("Follow camera").AddComponent<CameraFollow>();
        var binder = Node.Create("Cameras").AddComponent<PlayerCameraBinder>();
        binder.chaseRig = chase;
        binder.follow = follow;
        return (binder, camera);
    }

    /// <summary>
    /// The body is 1 m wide and high, so for the lengths used here half the length decides how far
    /// the aircraft reaches.
    /// </summary>
    private static Node Box(float length)
    {
        var aircraft = Node.Create("Aircraft");
        var body = Node.Create("Body", aircraft);
        body.LocalScale = new Vector3(1f, 1f, length);
        body.AddComponent<MeshRenderer>().Primitive = PrimitiveType.Box;
        return aircraft;
    }

    [Theory]
    // reach within the reference size: the scene's offsets stand
    [InlineData(4f, 1f)]
    [InlineData(13f, 1f)]
    // a 42 m long box reaches 21 m: three times the 7 m reference
    [InlineData(42f, 3f)]
    public void Offsets_grow_with_the_aircraft_beyond_the_reference_size(float length, float scale)
    {
        var (binder, chaseCamera) = Rig();
        var aircraft = Box(length);
        binder.Bind(aircraft);
        // At scale 3 the camera stands at (0, 9.9, -37.5). The pivot checked next is created by
        // Bind, as Box makes only a body.
        Assert.Equal(ChaseOffset * scale, chaseCamera.LocalPosition);
        Assert.Equal(binder.followPivotOffset * scale, aircraft.FindChild("Follow camera pivot")!.LocalPosition);
    }

    [Fact]
    public void A_second_aircraft_is_framed_from_the_scene_offset_not_from_the_first_aircraft_s()
    {
        // If the scale were applied to the camera's current position, the small aircraft would
        // keep the 37.5 m distance left by the big one.
        var (binder, chaseCamera) = Rig();
        binder.Bind(Box(42f));
        binder.Bind(Box(4f));
        Assert.Equal(ChaseOffset, chaseCamera.LocalPosition);
    }

    public static TheoryData<string> Fleet => new() { "aircraft/Trainer", "aircraft/WaterBomber", "aircraft/Cargo", "aircraft/Jet", "aircraft/Helicopter" };

    [Theory]
    [MemberData(nameof(Fleet))]
    public void The_chase_camera_sits_outside_every_fleet_aircraft(string file)
    {
        var loader = new ContentLoader(ContentRoot.Find());
        loader.AttachTo(_engine);
        var template = loader.FindTemplate(file)!;
        var (binder, chaseCamera) = Rig();
        binder.Bind(template);
        // Both lengths are measured from the aircraft's origin, so a greater camera distance puts
        // it beyond the farthest point that Reach reports.
        Assert.True(chaseCamera.LocalPosition.Length() > PlayerCameraBinder.Reach(template),
            $"{file}: camera {chaseCamera.LocalPosition.Length():F1} m out, the aircraft reaches {PlayerCameraBinder.Reach(template):F1} m");
    }

    [Fact]
    public void The_trainer_keeps_the_scene_offsets()
    {
        var loader = new ContentLoader(ContentRoot.Find());
        loader.AttachTo(_engine);
        var (binder, chaseCamera) = Rig();
        binder.Bind(loader.FindTemplate("aircraft/Trainer")!);
        Assert.Equal(ChaseOffset, chaseCamera.LocalPosition);
    }
}
