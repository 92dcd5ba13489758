/*
 * Tests the camera components on bare nodes in a plain engine, without game content. Each test
 * creates its camera, usually runs a frame so that it starts, feeds it pointer positions, handler
 * calls or keys, and advances time with Frames in fixed steps of 0.02 s. Results are read from
 * node rotations, active flags or the components' own fields. The selected plane is the static
 * GameManager.CurrentPlane, which the cockpit tests change and Dispose sets back to 0.
 */
using System.Numerics;
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Player;

/// <summary>The game's cameras: drag saturation, spring-back, the chase rig's hand-over, the cockpit switch, the spinner's decay.</summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class CameraTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose()
    {
        GameManager.CurrentPlane = 0;
        _engine.Dispose();
    }

    private float Dt => _engine.Time.FixedDeltaTime;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _engine.Tick(Dt);
    }

    /// <summary>
    /// Euler angles are brought into the signed half-turn range, so 270° reads as -90°. A half turn
    /// can come out as 180 or -180, which is why the drag test compares magnitudes of yaw.
    /// </summary>
    private static float Yaw(Quaternion q) => Mathf.NormalizeAngle180(Rotation.ToEuler(q).Y);
    private static float Pitch(Quaternion q) => Mathf.NormalizeAngle180(Rotation.ToEuler(q).X);

    [Theory]
    // half the screen height (720 px → 360 px) sideways is half a turn; further saturates
    [InlineData(360f, 0f, 180f, 0f)]
    [InlineData(900f, 0f, 180f, 0f)]
    [InlineData(-500f, 0f, -180f, 0f)]
    [InlineData(180f, 0f, 90f, 0f)]
    // a quarter of the screen height up or down saturates the pitch at 90°
    [InlineData(0f, 180f, 0f, -90f)]
    [InlineData(0f, 600f, 0f, -90f)]
    [InlineData(0f, -250f, 0f, 90f)]
    [InlineData(0f, 90f, 0f, -45f)]
    public void Follow_camera_drag_turns_by_the_drag_and_saturates(float dx, float dy, float yaw, float pitch)
    {
        var camera = Node.Create("Camera").AddComponent<CameraFollow>();
        Frames(1);
        // The drag starts at the middle of the screen, and the position is set before OnBeginDrag
        // because that is where the camera takes its starting point. No drag handler is called
        // afterwards: the camera reads the pointer itself in the next frame.
        _engine.Input.SetPointerPosition(new Vector2(640, 360));
        camera.OnBeginDrag();
        _engine.Input.SetPointerPosition(new Vector2(640 + dx, 360 + dy));
        Frames(1);
        var forward = camera.Node.Forward;
        // with no pitch the yaw is exact; with pitch the look direction tilts by it (+X down is positive pitch)
        if (pitch == 0f) Assert.Equal(MathF.Abs(yaw), MathF.Abs(Yaw(camera.Node.Rotation)), 2);
        // The two minus signs cancel, leaving the elevation of the look direction. Dragging 90 px
        // up expects a pitch of -45, so forward.Y is about 0.707 and its arcsine 45. The clamp
        // keeps rounding just beyond 1 from giving NaN.
        Assert.Equal(-pitch, MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * Mathf.Rad2Deg * -1f, 2);
        camera.OnEndDrag();
        Assert.False(camera._dragging);
    }

    [Fact]
    public void Follow_camera_looks_at_its_target_from_its_pivot_when_not_dragged()
    {
        var target = Node.Create("Target");
        target.Position = new Vector3(0, 10, 50);
        var pivot = Node.Create("Pivot");
        pivot.Position = new Vector3(0, 10, 0);
        var camera = Node.Create("Camera").AddComponent<CameraFollow>();
        camera.Target = target;
        camera.Pivot = pivot;
        // One frame is enough: the camera takes the pivot's position and turns to the target at
        // once, without easing. The target lies straight along +Z, and a dot product above 0.9999
        // allows less than one degree of error.
        Frames(1);
        Assert.Equal(pivot.Position, camera.Node.Position);
        Assert.True(Vector3.Dot(camera.Node.Forward, Vector3.UnitZ) > 0.9999f);
    }

    [Fact]
    public void Change_camera_goes_inside_first_and_back_out_on_the_second_switch()
    {
        var follow = Node.Create("Camera").AddComponent<CameraFollow>();
        var change = Node.Create("Switch").AddComponent<ChangeCamera>();
        Node eT = Node.Create("eT"), eP = Node.Create("eP"), iT = Node.Create("iT"), iP = Node.Create("iP");
        (change._camera, change._externalTarget, change._externalPivot, change._interiorTarget, change._interiorPivot) = (follow, eT, eP, iT, iP);
        // Nothing sets a starting view, so a new ChangeCamera counts as being outside and its
        // first switch goes to the interior pair.
        change.Switch();
        Assert.Same(iT, follow.Target);
        Assert.Same(iP, follow.Pivot);
        change.Switch();
        Assert.Same(eT, follow.Target);
        Assert.Same(eP, follow.Pivot);
    }

    [Fact]
    public void Cockpit_view_swings_back_to_straight_ahead_in_a_quarter_second()
    {
        var head = Node.Create("Head").AddComponent<OrbitCockpitCamera>();
        Frames(1);
        // The pointer is placed first because OnBeginDrag takes the reference point for Look from
        // it; only the distance from x = 600 counts.
        _engine.Input.SetPointerPosition(new Vector2(600, 300));
        head.OnBeginDrag();
        // 179° over half the screen height: 90° of yaw is 360 × 90 / 179 px to the side of centre
        head.Look(new Vector2(600 + 360f * 90f / 179f, 300));
        Assert.Equal(90f, Yaw(head.Node.LocalRotation), 1);
        head.OnEndDrag();
        // The return takes 0.25 s, which falls between frames 12 and 13. Checking at 11 and at 13
        // frames proves both that the head does not snap back and that it arrives in time.
        Frames(11); // 0.22 s
        Assert.True(Rotation.Angle(head.Node.LocalRotation, Quaternion.Identity) > 5f);
        Frames(2); // 0.26 s
        Assert.Equal(0f, Rotation.Angle(head.Node.LocalRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void Cockpit_look_handlers_do_nothing_while_the_camera_is_off()
    {
        var head = Node.Create("Head").AddComponent<OrbitCockpitCamera>();
        Frames(1);
        // Switched off after its first frame, so the camera has started normally and the handlers
        // themselves must check that it is active.
        head.Node.SetActive(false);
        _engine.Input.SetPointerPosition(new Vector2(100, 100));
        head.OnBeginDrag();
        _engine.Input.SetPointerPosition(new Vector2(500, 100));
        head.OnDrag();
        Assert.Equal(Quaternion.Identity, head.Node.LocalRotation);
        // Still zero although the pointer was at (100, 100), which proves that OnBeginDrag
        // returned before storing anything, not merely that no turn followed.
        Assert.Equal(Vector2.Zero, head._initialFingerPosition);
    }

    [Fact]
    public void Chase_rig_comes_back_one_real_second_after_the_last_of_two_taps()
    {
        var rig = Node.Create("Rig").AddComponent<ChaseCameraRig>();
        var touch = Node.Create("Panel").AddComponent<CameraTouch>();
        touch.CamTarget = rig;
        _engine.Time.TimeScale = 0f; // paused game: the hand-over still runs on real time
        touch.PointerDown();
        Assert.False(rig.Enabled);
        touch.PointerUp();
        Frames(30); // 0.6 s
        // The second tap has to cancel the wait begun by the first release. Otherwise that wait
        // would end 0.4 s into the next 40 frames and the rig would already be enabled at the
        // check.
        touch.PointerDown();
        touch.PointerUp();
        Frames(40); // 0.8 s after the second release, 1.4 s after the first
        Assert.False(rig.Enabled);
        Frames(12); // 1.04 s after the second release
        Assert.True(rig.Enabled);
    }

    [Fact]
    public void Chase_rig_drag_keeps_turning_while_the_finger_rests()
    {
        var rig = Node.Create("Rig").AddComponent<ChaseCameraRig>();
        var touch = Node.Create("Panel").AddComponent<CameraTouch>();
        touch.CamTarget = rig;
        touch.PointerDown();
        Frames(1);
        touch.Drag(new Vector2(10f, 0f)); // 10 px × 0.02 s × 10 = 2° a step, to the right
        // Drag is called once, yet ten frames give 10 × 2° = 20°: the last movement is kept and
        // applied on every frame until the pointer is released. The call itself adds no step, or
        // the result would be 22°.
        Frames(10);
        Assert.Equal(20f, Yaw(rig.Node.Rotation), 1);
        touch.PointerUp();
        // Releasing stops the turn where it is; the rig does not swing back.
        Frames(5);
        Assert.Equal(20f, Yaw(rig.Node.Rotation), 1);
    }

    /// <summary>
    /// Builds two planes and two cockpits matched by index, with the exterior view and both planes
    /// on and both cockpits off. The current index goes into the static GameManager.CurrentPlane
    /// and may be out of range on purpose.
    /// </summary>
    private static (CockpitCamera, Node exterior, Node[] planes, Node[] cockpits) Cockpits(int current)
    {
        var exterior = Node.Create("Exterior camera");
        var selector = Node.Create("Planes").AddComponent<PlaneSelector>();
        var planes = new[] { Node.Create("Plane 0"), Node.Create("Plane 1") };
        selector._planes = planes;
        var cockpits = new[] { Node.Create("Cockpit 0"), Node.Create("Cockpit 1") };
        foreach (var c in cockpits) c.SetActive(false);
        var camera = Node.Create("Switch").AddComponent<CockpitCamera>();
        camera._exteriorCamera = exterior;
        camera._planeSelector = selector;
        camera._cockpits = [.. cockpits];
        GameManager.CurrentPlane = current;
        return (camera, exterior, planes, cockpits);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Cockpit_switch_shows_the_current_cockpit_and_two_switches_restore_the_start(int current)
    {
        var (camera, exterior, planes, cockpits) = Cockpits(current);
        camera.SwitchCamera();
        Assert.False(exterior.ActiveSelf);
        Assert.False(planes[current].ActiveSelf);
        Assert.True(cockpits[current].ActiveSelf);
        // With two planes, 1 - current is the other one; it and its cockpit must stay untouched.
        Assert.True(planes[1 - current].ActiveSelf);
        Assert.False(cockpits[1 - current].ActiveSelf);
        camera.SwitchCamera();
        Assert.True(exterior.ActiveSelf);
        Assert.All(planes, p => Assert.True(p.ActiveSelf));
        Assert.All(cockpits, c => Assert.False(c.ActiveSelf));
    }

    [Theory]
    [InlineData(2)] // past the last plane
    [InlineData(-1)]
    public void A_plane_with_no_cockpit_keeps_the_exterior_view(int current)
    {
        var (camera, exterior, planes, cockpits) = Cockpits(current);
        // With no cockpit at that index the switch must change nothing at all. Turning the
        // exterior camera off before checking the index would leave the player without a view.
        camera.SwitchCamera();
        Assert.True(exterior.ActiveSelf);
        Assert.All(planes, p => Assert.True(p.ActiveSelf));
        Assert.All(cockpits, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_flicked_spin_falls_to_about_thirteen_percent_after_a_hundred_frames()
    {
        var model = Node.Create("Model");
        var panel = Node.Create("Panel").AddComponent<CameraTouchPanel>();
        panel.Targets.Add(model);
        var touched = 0;
        panel.OnTouch.AddListener(() => touched++);
        Frames(1);
        panel.PointerDown(new Vector2(10, 10));
        // The movement becomes a turning speed held in force, which goes on after the pointer is
        // released.
        panel.Dragged(new Vector2(250f, 0f)); // 250 px × 0.02 s = 5° a frame
        panel.PointerUp();
        // Read after the release and before any frame, so the ratio below covers exactly 100
        // frames of decay. A loss of 2 % a frame gives 0.98 to the power of 100, about 0.133,
        // inside the accepted range.
        var start = panel.force.X;
        Frames(100);
        Assert.Equal(1, touched);
        Assert.InRange(panel.force.X / start, 0.13f, 0.135f);
        // The force could fade without ever being applied, so this also checks that the target has
        // turned.
        Assert.True(MathF.Abs(Yaw(model.Rotation)) > 1f);
    }

    [Fact]
    public void The_view_key_cycles_through_the_views_one_at_a_time()
    {
        var views = new[] { Node.Create("Chase"), Node.Create("Follow"), Node.Create("Cockpit") };
        var cycle = Node.Create("Views").AddComponent<CameraCycle>();
        cycle.views = [.. views];
        // The first frame switches on the first view and turns the others off; all three nodes
        // were active when created.
        Frames(1);
        Assert.Equal(new[] { true, false, false }, views.Select(v => v.ActiveSelf));
        // The third press wraps from the last view to the first. The whole pattern of flags is
        // compared each time, so two views on at once would fail.
        foreach (var expected in new[] { 1, 2, 0 })
        {
            _engine.Input.Tap(Key.C);
            // Two frames let the tap go down and up again before the next one, so each tap counts
            // as a new press.
            Frames(2);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected), views.Select(v => v.ActiveSelf));
        }
    }

    [Fact]
    public void Position_follower_follows_the_player_found_by_tag_and_never_turns()
    {
        var follower = Node.Create("Orbit").AddComponent<OrbitCamera>();
        // A frame without a player must pass without an error, and the search has to be repeated
        // later, since the tagged node appears only after this.
        Frames(1); // no player yet
        var player = Node.Create("Plane");
        player.Tag = "Player";
        player.Position = new Vector3(5, 20, 30);
        // The player is given a turn so that a follower copying rotation as well as position would
        // be caught.
        player.Rotation = Rotation.FromEuler(10f, 70f, 0f);
        Frames(1);
        Assert.Equal(player.Position, follower.Node.Position);
        Assert.Equal(Quaternion.Identity, follower.Node.Rotation);
        // The drag handler leaves the position alone; its visible effect is the log entry checked
        // below.
        follower.OnDrag();
        Assert.Equal(player.Position, follower.Node.Position);
        Assert.Contains(_engine.Log.Entries, e => e.Text == "werkt");
    }
}
