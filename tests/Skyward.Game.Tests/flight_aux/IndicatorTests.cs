/*
 * Checks the flight aids that sit around the aircraft, apart from two pure angle functions, by
 * running them in a real scene. A test opens a FlightScene, builds the nodes a component needs,
 * steps the scene and reads what the component wrote to nodes, materials or draw commands. The
 * helpers Cursor, Shadowed and Sock do the building and already run one or two steps, so settings
 * that must be seen by the first update go in through their configure callback, and changes made
 * afterwards need a further step. Both test classes in this namespace share one xUnit collection,
 * so they don't run in parallel with each other.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.FlightAux;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.FlightAux;

/// <summary>The screen marker and cursor, the blob shadow, the wind sock, the area height and the throttle particles.</summary>
[Collection(FlightCollection.Name)]
public sealed class IndicatorTests
{
    /// <summary>
    /// The tag is what marks this camera as the main one, which is how Camera.Main finds it; no
    /// test hands a camera to a component directly.
    /// </summary>
    private static Camera MainCamera(Vector3 position)
    {
        var node = Node.Create("Main Camera");
        node.Tag = Camera.MainCameraTag;
        node.Position = position;
        return node.AddComponent<Camera>();
    }

    /// <summary>
    /// The cases span −90 to 270 degrees rather than ±180: left of the y axis the angle is 180 plus
    /// atan(y/x), so (−1, −1) gives 180 + 45 = 225, not −135. On the axis x = 0 only a positive y
    /// gives 90, so the zero vector lands on −90 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(0f, 0f, -90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, -1f, 225f)]
    public void The_screen_direction_angle_runs_counter_clockwise_from_x(float x, float y, float degrees) =>
        Assert.Equal(degrees, GSCursorAux.angle2D(x, y), 4);

    [Fact]
    public void The_cursors_angle_between_normalises_its_vectors_first()
    {
        // The first vector is the axis that gives the sign: seen about +z, x to +y is +90 and x to
        // −y is −90. The lengths 5, 3 and 7 are deliberately unequal and not 1, so a result that
        // depended on length would miss 90.
        Assert.Equal(90f, GSCursorAux.angleBetween(new Vector3(0f, 0f, 5f), new Vector3(3f, 0f, 0f), new Vector3(0f, 7f, 0f)), 3);
        Assert.Equal(-90f, GSCursorAux.angleBetween(new Vector3(0f, 0f, 5f), new Vector3(3f, 0f, 0f), new Vector3(0f, -7f, 0f)), 3);
    }

    /// <summary>A cursor following <paramref name="pivot"/> with a marker, the camera at the origin looking along +z.</summary>
    private static (GSCursorAux cursor, RotatableGUITexture marker) Cursor(FlightScene scene, Node pivot, Action<GSCursorAux>? configure = null)
    {
        MainCamera(Vector3.Zero);
        var marker = Node.Create("marker").AddComponent<RotatableGUITexture>();
        var cursor = Node.Create("cursor").AddComponent<GSCursorAux>();
        cursor.pivotNode = pivot;
        cursor.targetRotatableGUITexture = marker;
        // Runs before the first step, so the cursor's first update already sees the test's
        // settings.
        configure?.Invoke(cursor);
        scene.Step();
        return (cursor, marker);
    }

    /// <summary>
    /// The NaN values are never compared; they only fill the columns for the renderBack case, whose
    /// branch checks a range instead of a point.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 10f)]
    [InlineData(true, float.NaN, float.NaN)]
    public void A_point_behind_the_camera_goes_to_10_10_unless_drawn_behind(bool renderBack, float x, float y)
    {
        using var scene = new FlightScene();
        var behind = Node.Create("behind");
        behind.Position = new Vector3(2f, 1f, -50f);
        var (cursor, marker) = Cursor(scene, behind, c => c.renderBack = renderBack);
        var p = marker.Node.LocalPosition;
        Assert.True(p.Z < 0f);
        if (renderBack)
        {
            // Staying within ±10 without being exactly 10 shows that a projected position was
            // written and not the parking value (10, 10).
            Assert.InRange(p.X, -10f, 10f);
            Assert.NotEqual(10f, p.X);
        }
        else
        {
            Assert.Equal((x, y), (p.X, p.Y));
        }
        // Holds in both cases: the marker's local position is the cursor's ScreenPoint, with the
        // negative depth included.
        Assert.Equal(cursor.ScreenPoint, p);
    }

    [Fact]
    public void Ahead_the_marker_sits_on_the_point_and_turns_with_the_objects_up()
    {
        using var scene = new FlightScene();
        var ahead = Node.Create("ahead");
        ahead.Position = new Vector3(0f, 0f, 100f);
        ahead.EulerAngles = new Vector3(0f, 0f, -30f); // rolled: its up leans 30° to the right on screen
        var (_, marker) = Cursor(scene, ahead);
        var p = marker.Node.LocalPosition;
        // Viewport coordinates run from 0 to 1, so a point straight ahead is at (0.5, 0.5), and z
        // holds its distance from the camera, here 100.
        Assert.Equal(0.5f, p.X, 4);
        Assert.Equal(0.5f, p.Y, 4);
        Assert.Equal(100f, p.Z, 3);
        // A wide range is used because viewport fractions squeeze the horizontal part: on a 1280 ×
        // 720 view a 30° lean becomes atan(tan 30° × 720 / 1280), about 18°.
        Assert.True(marker.angle > 10f && marker.angle < 60f, $"angle {marker.angle}"); // clockwise, in viewport fractions
    }

    [Fact]
    public void Below_the_minimum_speed_the_flight_path_point_lies_along_the_nose()
    {
        using var scene = new FlightScene();
        var aircraft = scene.Aircraft(position: new Vector3(0f, 0f, 100f));
        // Nose and velocity are set at right angles so that the two possible sources of the point
        // can't be confused.
        aircraft.Node.EulerAngles = new Vector3(0f, 90f, 0f); // nose to +x
        var (cursor, _) = Cursor(scene, aircraft.Node, c =>
        {
            c.cursorMode = GSCursorAux.TCursorMode.deltaVelocity;
            c.velocityDistance = 10f;
        });
        var body = aircraft.Node.GetComponent<RigidBody>()!;
        // At 0.2 along +z the velocity is too slow to use. Had it been used, the point would have
        // stayed at X = 0.5, while the nose puts it 10 m to the right of the aircraft.
        body.Velocity = new Vector3(0f, 0f, 0.2f);
        scene.Step();
        var camera = Camera.Main!;
        var expected = camera.WorldToViewportPoint(aircraft.Node.Position + new Vector3(10f, 0f, 0f));
        Assert.Equal(expected.X, cursor.ScreenPoint.X, 3);

        body.Velocity = new Vector3(0f, 5f, 0f); // fast enough: along the velocity
        scene.Step();
        // Recomputed after the step, because the aircraft's position at that moment is the base of
        // the point.
        expected = camera.WorldToViewportPoint(aircraft.Node.Position + new Vector3(0f, 10f, 0f));
        Assert.Equal(expected.Y, cursor.ScreenPoint.Y, 2);
    }

    [Fact]
    public void Without_rotation_the_marker_moves_but_keeps_its_angle()
    {
        using var scene = new FlightScene();
        var ahead = Node.Create("ahead");
        ahead.Position = new Vector3(0f, 0f, 100f);
        var (_, marker) = Cursor(scene, ahead, c => c.rotationMode = GSCursorAux.TRotationMode.none);
        // Set after the helper's first step, so the next update would overwrite 33 if it still
        // turned the marker. Moving the target to x = 10 proves that this update did run.
        marker.angle = 33f;
        ahead.Position = new Vector3(10f, 0f, 100f);
        scene.Step();
        Assert.Equal(33f, marker.angle);
        Assert.True(marker.Node.LocalPosition.X > 0.5f);
    }

    [Fact]
    public void A_velocity_cursor_without_a_pivot_switches_itself_off_for_good()
    {
        using var scene = new FlightScene();
        MainCamera(Vector3.Zero);
        // Built by hand because the Cursor helper assigns a pivot, and the missing pivot is the
        // case under test.
        var cursor = Node.Create("cursor").AddComponent<GSCursorAux>();
        cursor.cursorMode = GSCursorAux.TCursorMode.deltaVelocity;
        scene.Step();
        // The flag read is the node's own, so the cursor turns off its whole node and not just the
        // component.
        Assert.False(cursor.Node.ActiveSelf);
    }

    [Fact]
    public void The_marker_draws_at_its_anchor_turned_about_its_centre_at_twice_its_colour()
    {
        using var scene = new FlightScene();
        var marker = Node.Create("marker").AddComponent<RotatableGUITexture>();
        marker.texture = new Texture2D(4, 4);
        // The y of 0.25 counts up from the bottom, while GUI rectangles count down from the top,
        // hence the 0.75 below. The z of 3.7 becomes the draw depth with its fraction dropped,
        // giving 3.
        marker.Node.LocalPosition = new Vector3(0.5f, 0.25f, 3.7f);
        marker.angle = 90f;
        scene.Step();
        var drawn = scene.Engine.GetModule<ImmediateGui>().Run();
        var command = Assert.Single(drawn);
        // 1280 × 720: x = 0 + 0.5 × 1280, y = 0.75 × 720 − 0 − 128
        Assert.Equal(new UiRect(640f, 412f, 128f, 128f), command.Rect);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), command.Color);
        Assert.Equal(3, command.Depth);
        // The rectangle itself stays unturned and the rotation shows only in the corners. Its
        // centre is (704, 476), so a quarter turn clockwise carries the top left corner from (640,
        // 412) to (768, 412).
        command.GetCorners(out var topLeft, out _, out _, out _);
        Assert.Equal(new Vector2(640f + 128f, 412f), topLeft, new Tolerance2(1e-3f)); // turned a quarter clockwise
        Assert.Equal(Color.White, scene.Engine.GetModule<ImmediateGui>().Color); // the state is put back
    }

    /// <summary>A sun shining straight down, the shadow objects, and the aircraft <paramref name="height"/> m above flat ground.</summary>
    private static (GSShadowAux shadow, MeshRenderer renderer, Node container) Shadowed(FlightScene scene, float height,
        Action<GSShadowAux>? configure = null)
    {
        TestAircraft.Ground();
        // Nothing assigns the sun, container or blob to the shadow component, so their names are
        // the link; renaming one here breaks the setup. They are created before the component
        // takes its first step.
        var sun = Node.Create("Sunlight");
        sun.EulerAngles = new Vector3(90f, 0f, 0f); // forward straight down
        var container = Node.Create("ShadowContainer");
        var blob = Node.Create("Shadow", container);
        var renderer = blob.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(PrimitiveType.Plane);
        var aircraft = scene.Aircraft(position: new Vector3(0f, height, 0f));
        var shadow = aircraft.Node.AddComponent<GSShadowAux>();
        configure?.Invoke(shadow);
        scene.Step(2);
        return (shadow, renderer, container);
    }

    [Fact]
    public void At_mid_distance_the_shadow_is_at_full_strength_with_alfa_0_8()
    {
        using var scene = new FlightScene();
        // the ray starts 25 m below the aircraft: ground 125 m from its start
        var (_, renderer, container) = Shadowed(scene, 150f);
        // With 125 m from the ray's start to the ground the strength is 1, and the alpha follows
        // as 1 − 1 × 0.2 = 0.8.
        Assert.True(renderer.Enabled);
        Assert.Equal(0.8f, renderer.DrawMaterial.GetFloat(Material.AlphaName), 5);
        Assert.Equal(0.8f, renderer.DrawMaterial.Opacity, 5);
        Assert.Equal(0.1f, container.Position.Y, 3); // a tenth of a metre back towards the sun
        Assert.Equal(new Vector3(10f, 10f * 0.33f, 10f), container.LocalScale);
    }

    [Theory]
    [InlineData(1050f, false)] // 1,025 m from the ray's start: faded out
    [InlineData(40f, false)] // 15 m from the start: nearer than Min
    [InlineData(600f, true)] // 575 m from the start, half way down the fade: 1 − 0.5 × 0.2
    public void The_shadow_fades_out_far_away_and_hides_too_close(float height, bool shown)
    {
        using var scene = new FlightScene();
        var (shadow, renderer, _) = Shadowed(scene, height);
        // Alpha runs against strength: half strength gives 0.9, more than the 0.8 of full
        // strength, so a higher alpha doesn't mean a stronger shadow. When hidden, the strength
        // may be below zero, not just zero.
        Assert.Equal(shown, renderer.Enabled);
        if (shown) Assert.Equal(0.9f, renderer.DrawMaterial.GetFloat(Material.AlphaName), 4);
        else Assert.True(shadow.Strength <= 0f);
    }

    [Fact]
    public void Near_the_camera_the_shadow_is_capped_by_the_camera_fade()
    {
        using var scene = new FlightScene();
        // The same height of 150 m gives full strength in the mid-distance test, so a result of
        // 0.5 can only come from the camera's distance.
        MainCamera(new Vector3(0f, 137.6f, 0f)); // 137.5 m from the shadow, 0.1 m above the ground
        var (shadow, _, _) = Shadowed(scene, 150f, s => s.searchShadowProCompat = true);
        Assert.Equal(0.5f, shadow.Strength, 3);
        Assert.Equal(0.5f, shadow.CameraFactor(137.5f), 5);
    }

    [Fact]
    public void Bands_of_no_width_give_no_strength_rather_than_dividing_by_zero()
    {
        using var scene = new FlightScene();
        // First the fade-in band between Min and Mid shrinks to nothing, then the fade-out band
        // between Mid and Max, until the three limits coincide. A division 0 / 0 would yield NaN,
        // which fails the comparison with 0.
        var (shadow, _, _) = Shadowed(scene, 150f, s => s.searchShadowDistanceMid = s.searchShadowDistanceMin);
        Assert.Equal(0f, shadow.StrengthAt(10f));
        shadow.searchShadowDistanceMax = shadow.searchShadowDistanceMid;
        Assert.Equal(0f, shadow.StrengthAt(25f));
        Assert.True(float.IsFinite(shadow.StrengthAt(25f)));
    }

    /// <summary>A sock with its three named nodes, and a wind source blowing along +x at <paramref name="speed"/>.</summary>
    private static (GSWindMeterAux sock, Node pivot, Node scaler, Node node) Sock(FlightScene scene, float speed)
    {
        // Turned 90° about y, the node's forward axis is +x, the direction this source blows.
        var wind = Node.Create("wind");
        wind.EulerAngles = new Vector3(0f, 90f, 0f);
        var source = wind.AddComponent<GWindBasic>();
        // Bias and both gusts get the same speed, so a single number describes the wind.
        source.biasSpeed = source.gust1Speed = source.gust2Speed = speed;
        var mast = Node.Create("mast");
        // The sock finds these nodes by name, and the nesting matters: the pivot turns to the
        // wind, the node inside it tilts, and the scaler inside that stretches.
        var pivot = Node.Create("WindMeterPivot", mast);
        var tilt = Node.Create("WindMeterNode", pivot);
        var scaler = Node.Create("WindMeterScaler", tilt);
        var sock = mast.AddComponent<GSWindMeterAux>();
        sock.vscale = 0.2f;
        scene.Step();
        return (sock, pivot, scaler, tilt);
    }

    [Fact]
    public void In_calm_air_the_sock_hangs_limp_at_50_degrees_and_keeps_its_direction()
    {
        using var scene = new FlightScene();
        var (sock, pivot, scaler, node) = Sock(scene, 0f);
        scene.Step(5);
        Assert.Equal(0f, sock.vangle);
        // The limp length is the vscale of 0.2 that the helper set.
        Assert.Equal(0.2f, scaler.LocalScale.Z, 5);
        Assert.Equal(50f, node.LocalEulerAngles.X, 3);
        Assert.Equal(Quaternion.Identity, pivot.Rotation); // the rotation it was last given: none yet

        // a breeze turns it; when the air falls calm again it keeps pointing where the breeze went
        sock.FilteredNegatedWind = new Vector3(-5f, 0f, 0f);
        scene.Step();
        var downwind = pivot.Forward;
        Assert.True(Vector3.Dot(downwind, Vector3.UnitX) > 0.99f);
        // A zero vector has no direction to turn to, so the pivot must keep its rotation; the
        // exact comparison below allows no drift over five steps.
        sock.FilteredNegatedWind = Vector3.Zero;
        scene.Step(5);
        Assert.Equal(downwind, pivot.Forward);
    }

    [Fact]
    public void In_a_strong_wind_the_sock_points_downwind_and_rises_nearly_level()
    {
        using var scene = new FlightScene();
        var (sock, pivot, scaler, node) = Sock(scene, 20f);
        // The field holds the wind with its sign reversed: −20 along x stands for air moving
        // towards +x, which is where the sock points.
        sock.FilteredNegatedWind = new Vector3(-20f, 0f, 0f); // as after a long steady wind
        scene.Step(200);
        Assert.True(Vector3.Dot(pivot.Forward, Vector3.UnitX) > 0.999f, $"sock points {pivot.Forward}");
        // 1.3^−0.5 is about 0.877, so 70 to 90 becomes 61.4 to 78.9, and the flutters of 5.7 in
        // total widen that to 55.7 to 84.6.
        Assert.InRange(sock.vangle, 55f, 85f); // 1.3^−0.5 × (80 ± 10) plus flutters of ±4 and ±1.7
        Assert.InRange(node.LocalEulerAngles.X, 0f, 35f);
        Assert.True(scaler.LocalScale.Z > 0.9f);
    }

    [Theory]
    [InlineData(5f, 5f)] // viewer exactly at the base height: pinned
    [InlineData(0f, 5f)]
    [InlineData(9f, -3f)] // viewer above: the object stays where it was put
    public void An_area_keeps_its_height_while_the_viewer_is_not_above_it(float viewerHeight, float expected)
    {
        using var scene = new FlightScene();
        var viewer = Node.Create("viewer");
        var area = Node.Create("water");
        area.Position = new Vector3(0f, 5f, 0f);
        var keeper = area.AddComponent<GSAreaHeight>();
        keeper.viewer = viewer;
        // This step must come before the area is moved, because it fixes the base height at 5.
        // Later only y is put back, so the new x of 1 survives.
        scene.Step();
        viewer.Position = new Vector3(0f, viewerHeight, 0f);
        area.Position = new Vector3(1f, -3f, 0f);
        scene.Step();
        Assert.Equal(5f, keeper.BaseHeight);
        Assert.Equal(expected, area.Position.Y);
        Assert.Equal(1f, area.Position.X);
    }

    /// <summary>
    /// The rate is 100 times the throttle, but tiny values are cut to nothing: 0.009 would
    /// otherwise give 0.9.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50f)]
    [InlineData(0.009f, 0f)]
    [InlineData(1f, 100f)]
    public void Throttle_sets_the_particle_rate(float throttle, float rate)
    {
        using var scene = new FlightScene();
        // Filled inside the callback that scene.Aircraft runs while building the aircraft, which
        // is why it can be used without a null check afterwards.
        ParticleSystem? exhaust = null;
        var aircraft = scene.Aircraft(root =>
        {
            var nozzle = FlightScene.Child(root, "nozzle");
            exhaust = nozzle.AddComponent<ParticleSystem>();
            nozzle.AddComponent<GSParticleAux>();
        }, configure: a => a.inputThrottleSource = GAircraft.TAxisSource.user);
        aircraft.inputThrottle_output = throttle;
        scene.Step();
        Assert.Equal(rate, exhaust!.EmissionRate);
    }

    private sealed class Tolerance2(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance isn't transitive, so only a constant hash is sure to agree
        /// with Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
