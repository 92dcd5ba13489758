/*
 * Tests the parts of GSCameraAux that move things or show text: recovery, the cycle of views, the
 * orbiting outside camera, the ground and cloud layers, the read-out, the cursor and the push
 * keys, plus the GSCameraParticleAux weather emitter. A typical test builds a scene, adds the rig
 * to an aircraft, steps once so that everything starts, then sets fields or input and calls
 * ProcessCamera or another rig method directly. Key, pointer and wheel changes are followed by a
 * scene step before the rig is asked to react. The rig is never handed the camera, the layers or
 * the text meter: tests create them with the tag or node name it looks for.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.FlightAux;
using Skyward.Game.Flow;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.FlightAux;

/// <summary>The rig's camera step, recovery, layers and read-out.</summary>
[Collection(FlightCollection.Name)]
public sealed class CameraRigTests
{
    private static Camera MainCamera()
    {
        var node = Node.Create("Main Camera");
        // The tag marks this as the main camera, the only link between it and the rig.
        node.Tag = Camera.MainCameraTag;
        return node.AddComponent<Camera>();
    }

    /// <summary>The test trainer flying at 1,000 m with the rig on it.</summary>
    private static (GAircraft aircraft, GSCameraAux rig) FlyingTrainer(FlightScene scene)
    {
        var aircraft = TestAircraft.Trainer(new Vector3(0f, 1000f, 0f));
        aircraft.crashType = GAircraft.TCrashType.airplane;
        var rig = aircraft.Node.AddComponent<GSCameraAux>();
        // The first step starts the aircraft and the rig, which records the start position for a
        // later reset; speed and throttle are given only after it, so that position is still at
        // 1,000 m.
        scene.Step();
        aircraft.body!.Velocity = new Vector3(0f, 0f, 40f);
        aircraft.inputThrottle_output = 1f;
        scene.Step(10);
        return (aircraft, rig);
    }

    [Fact]
    public void Recovery_lifts_a_crashed_aircraft_50_m_nose_up_at_100_m_s_and_it_is_not_crashed_2_s_later()
    {
        using var scene = new FlightScene();
        var (aircraft, rig) = FlyingTrainer(scene);
        // A heading other than zero shows that recovery keeps the heading and replaces only the
        // attitude.
        aircraft.Node.EulerAngles = new Vector3(0f, 70f, 0f);
        var before = aircraft.Node.Position;
        aircraft.isCrashed = true;

        rig.inputRecoverVehicleKeyForToggled = true;
        // No physics step runs between reading the old position and this call, so the rise can be
        // checked as exactly 50 m.
        rig.ProcessCamera(scene.Dt);

        // The request is used up by the call; left set, it would lift the aircraft again on the
        // next frame.
        Assert.False(rig.inputRecoverVehicleKeyForToggled);
        Assert.False(aircraft.isCrashed);
        Assert.Equal(before.Y + 50f, aircraft.Node.Position.Y, 3);
        var euler = aircraft.Node.EulerAngles;
        Assert.Equal(330f, euler.X, 2); // −30°: nose up
        Assert.Equal(70f, euler.Y, 2); // on its heading
        Assert.Equal(100f, aircraft.body!.Velocity.Length(), 2);
        // The dot product of two unit vectors is close to 1 only when they point the same way, so
        // the 100 m/s runs along the raised nose and not level.
        Assert.True(Vector3.Dot(Vector3.Normalize(aircraft.body.Velocity), aircraft.Node.Forward) > 0.9999f);

        scene.Step((int)(2f / scene.Dt));
        Assert.False(aircraft.isCrashed);
    }

    [Fact]
    public void With_a_shift_key_held_recovery_lifts_500_m_and_with_reset_it_returns_to_the_start_at_rest()
    {
        using var scene = new FlightScene();
        var (aircraft, rig) = FlyingTrainer(scene);
        // Recorded before the trainer began to move: the height is still 1,000 m although eleven
        // steps have passed.
        var start = rig.enableRecoverVehiclePosition;
        Assert.Equal(1000f, start.Y, 3);
        var y = aircraft.Node.Position.Y;
        scene.Engine.Input.SetKey(Key.LeftShift, true);
        scene.Step();
        // The aircraft flew on during the step after the key press, so the height is read again
        // right before recovery.
        y = aircraft.Node.Position.Y;
        rig.recoverVehicle();
        Assert.Equal(y + 500f, aircraft.Node.Position.Y, 3);
        scene.Engine.Input.SetKey(Key.LeftShift, false);

        scene.Step(20);
        // Shift is released by now, and the reset flag swaps the lift for a return to the recorded
        // start with no speed left.
        rig.enableRecoverVehicleReset = true;
        rig.recoverVehicle();
        Assert.Equal(start, aircraft.Node.Position);
        Assert.Equal(Vector3.Zero, aircraft.body!.Velocity);
    }

    [Fact]
    public void Recovery_without_an_aircraft_does_nothing_and_says_so_on_the_read_out()
    {
        using var scene = new FlightScene();
        var meter = Node.Create("Screen speed meter").AddComponent<Text>();
        var rig = Node.Create("rig").AddComponent<GSCameraAux>();
        scene.Step();
        // The call reports true even though there was no aircraft to recover.
        Assert.True(rig.recoverVehicle());
        // The expected message depends on the language, so it is fixed before the rig writes to
        // the meter, which it finds through the node name.
        LanguageManager.SetLanguage(Language.English);
        rig.ProcessCamera(scene.Dt);
        Assert.Equal(GSCameraAux.MissingAircraftText, meter.Content);
    }

    [Fact]
    public void Views_cycle_outside_then_each_cockpit_marker_and_back_at_most_once_every_50_steps()
    {
        using var scene = new FlightScene();
        var camera = MainCamera();
        var aircraft = scene.Aircraft(root =>
        {
            // The tags in the names make these two nodes view markers: a free one and, through
            // fixedcamera, one whose direction is locked.
            FlightScene.Child(root, "a seat_camera_", new Vector3(0f, 1f, 1f));
            FlightScene.Child(root, "b tail_fixedcamera_", new Vector3(0f, 2f, -5f));
        });
        var rig = aircraft.Node.AddComponent<GSCameraAux>();
        scene.Step();

        // the start asked for one cycle: the first step goes outside, with the outside clip planes
        rig.ProcessCamera(scene.Dt);
        Assert.True(rig.cameraExternalEnabled);
        Assert.Equal((2f, 8000f), (camera.NearClipPlane, camera.FarClipPlane));

        rig.inputExternalCameraKeyForToggled = true;
        // The first step above has just switched the view and so started the wait. These 50 calls
        // use it up without dropping the request, and the next call carries it out.
        for (var i = 0; i < 50; i++) rig.ProcessCamera(scene.Dt);
        Assert.True(rig.cameraExternalEnabled); // the request waited out the 50 steps
        rig.ProcessCamera(scene.Dt);
        Assert.False(rig.cameraExternalEnabled);
        // Index 0 is reported for the first marker and for the outside view alike, so
        // cameraExternalEnabled has to be read with it to know which one is shown.
        Assert.Equal(0, rig.currentCameraPosition);
        // The cockpit view brings the near plane in from 2 to 0.175, so that parts close to the
        // eye are not cut away.
        Assert.Equal((0.175f, 5000f), (camera.NearClipPlane, camera.FarClipPlane));
        Assert.Equal(2, rig.countCameraPositions);
        Assert.Equal(aircraft.Node.TransformPoint(new Vector3(0f, 1f, 1f)).Y, camera.Node.Position.Y, 1);

        Cycle(rig, scene);
        Assert.Equal(1, rig.currentCameraPosition);
        Assert.True(rig.camerafixed); // the fixed marker cannot be looked around from
        Cycle(rig, scene);
        Assert.True(rig.cameraExternalEnabled);
        Assert.Equal(0, rig.currentCameraPosition);
    }

    private static void Cycle(GSCameraAux rig, FlightScene scene)
    {
        rig.inputExternalCameraKeyForToggled = true;
        // Relies on the previous switch having happened on the last call made: 50 calls wait and
        // the 51st switches, which leaves the same state for the next Cycle.
        for (var i = 0; i < 51; i++) rig.ProcessCamera(scene.Dt);
    }

    [Fact]
    public void The_outside_view_sits_behind_and_above_the_aircraft_and_the_wheel_brings_it_closer()
    {
        using var scene = new FlightScene();
        var camera = MainCamera();
        var aircraft = scene.Aircraft();
        var rig = aircraft.Node.AddComponent<GSCameraAux>();
        scene.Step();
        // The pointer steers the orbit, so it is centred to get the plain pose without any turn.
        scene.Engine.Input.SetPointerPosition(new Vector2(640f, 360f)); // the middle of the screen
        scene.Step();
        rig.cameraExternalFilter = 1f; // no smoothing, to read the target pose
        rig.ProcessCamera(scene.Dt);

        // v = (0, 10, −20) × distance 2
        var offset = camera.Node.Position - aircraft.Node.Position;
        Assert.Equal(new Vector3(0f, 20f, -40f), offset, new Vector3Comparer(1e-3f));
        Assert.Equal(80f, camera.FieldOfView);
        Assert.True(Vector3.Dot(camera.Node.Forward, Vector3.Normalize(-offset)) > 0.9999f);

        scene.Engine.Input.AddWheel(1f);
        scene.Step();
        rig.ProcessCamera(scene.Dt);
        // One wheel notch takes 1.25 × 2.1 / 10 = 0.2625 off the distance, from 2 to 1.7375.
        Assert.Equal(2f - 1.25f * 2.1f / 10f, rig.cameraExternalDistance, 5);
    }

    [Fact]
    public void The_outside_camera_is_kept_above_the_terrain_found_below_it()
    {
        using var scene = new FlightScene();
        var camera = MainCamera();
        var ground = TestAircraft.Ground();
        ground.Position = new Vector3(0f, 999f, 0f); // top at 1,000 m
        var aircraft = scene.Aircraft(position: new Vector3(0f, 1002f, 0f));
        var rig = aircraft.Node.AddComponent<GSCameraAux>();
        scene.Step();
        // From an aircraft only 2 m above the ground, a low orbit would put the camera under the
        // surface unless the rig holds it up.
        scene.Engine.Input.SetPointerPosition(new Vector2(640f, 720f)); // pointer at the top: the orbit goes low
        scene.Step();
        rig.cameraExternalFilter = 1f;
        rig.ProcessCamera(scene.Dt);
        Assert.True(camera.Node.Position.Y >= 1000f, $"camera at {camera.Node.Position.Y}");
        // A scale below 1 shows that the height limit stepped in; without this check the test
        // could pass merely because the orbit stayed high.
        Assert.True(rig.cameraExternalMinHeightScale < 1f);
    }

    [Fact]
    public void The_ground_layer_follows_in_whole_grid_steps_and_clouds_drift_with_the_wind()
    {
        using var scene = new FlightScene();
        var ground = Node.Create("Scene ground");
        ground.Position = new Vector3(1000f, -5f, -10f);
        var clouds = Node.Create("Scene clouds");
        clouds.Position = new Vector3(0f, 1800f, 0f);
        var wind = Node.Create("wind").AddComponent<GWindBasic>();
        // Giving the bias and both gusts the same speed leaves a steady wind, so the drift can be
        // worked out exactly.
        wind.biasSpeed = wind.gust1Speed = wind.gust2Speed = 2f; // 2 m/s along +z
        var aircraft = scene.Aircraft(position: Vector3.Zero);
        var rig = aircraft.Node.AddComponent<GSCameraAux>();
        scene.Step();

        rig.ProcessGround(0.02f);
        // The layer came 150 m nearer to the aircraft at x = 0. Its 10 m offset along z is too
        // small for a grid step, and its height is kept.
        Assert.Equal(new Vector3(850f, -5f, -10f), ground.Position);
        rig.ProcessClouds(0.5f);
        // Wind 2 m/s × factor 5 × 0.5 s gives 5 m along z; the clouds keep their height.
        Assert.Equal(new Vector3(0f, 1800f, 2f * 5f * 0.5f), clouds.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void The_read_out_shows_speed_altitude_and_wind_in_one_language_at_a_time()
    {
        using var scene = new FlightScene();
        var (aircraft, rig) = FlyingTrainer(scene);
        // Written after the flight, with no step before the text is made, so the figures are
        // known: 50 m/s × 3.6 = 180 km/h.
        aircraft.speed = 50f;
        aircraft.stall = 0.25f;

        var english = rig.ReadoutText(Language.English);
        Assert.StartsWith("speed: 180 km/h | 97.19 knots | M0.14 | 50 m/s | alternative method: ", english);
        var height = aircraft.Node.Position.Y;
        // The shown altitude is the node's height plus 102.84 m. Feet are worked out from the
        // unrounded sum, and both figures are rounded down.
        Assert.Contains("\naltitude " + MathF.Floor(height + 102.84f) + "m | " + MathF.Floor((height + 102.84f) / 0.3048f) + " feet", english);
        Assert.EndsWith("\nstall: 25%", english);
        // The range covers the common Chinese characters, so a label left untranslated in the
        // English text is caught; the pattern in the Chinese half does the reverse.
        Assert.DoesNotMatch("[\u4e00-\u9fff]", english);

        var chinese = rig.ReadoutText(Language.Chinese);
        Assert.StartsWith("速度: 180 公里/小时 | 97.19 节 | 马赫 0.14 | 50 米/秒 | 替代方法: ", chinese);
        Assert.Contains(" 海里\n灵敏度: 1 | 配平副翼: 0", chinese);
        Assert.EndsWith("\n失速: 25%", chinese);
        Assert.DoesNotMatch("speed|altitude|knots|wind", chinese);
    }

    [Fact]
    public void A_cross_hair_hides_the_system_cursor_until_the_rig_goes()
    {
        using var scene = new FlightScene();
        MainCamera();
        var aircraft = scene.Aircraft();
        var rig = aircraft.Node.AddComponent<GSCameraAux>();
        scene.Step();
        rig.ProcessCamera(scene.Dt);
        Assert.True(scene.Engine.Services.CursorVisible); // no cross-hair: the cursor stays

        rig.crossair = new Texture2D(8, 8);
        rig.ProcessCamera(scene.Dt);
        Assert.False(scene.Engine.Services.CursorVisible);
        // Disabling must hand the cursor back, since no rig is left running to show it again.
        rig.Enabled = false;
        Assert.True(scene.Engine.Services.CursorVisible);
    }

    [Fact]
    public void The_test_push_keys_push_the_aircraft_along_its_own_axes()
    {
        using var scene = new FlightScene();
        var aircraft = scene.Aircraft(mass: 100f);
        // With the nose turned to +x, a push along the world's z axis would leave X at zero, so
        // the check tells body axes from world axes.
        aircraft.Node.EulerAngles = new Vector3(0f, 90f, 0f); // nose to +x
        var rig = aircraft.Node.AddComponent<GSCameraAux>();
        scene.Step();
        var body = aircraft.Node.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        scene.Engine.Input.SetKey(Key.I, true);
        scene.Step();
        rig.ProcessCamera(scene.Dt);
        scene.Step();
        // 10,000 N on 100 kg for one step of 0.02 s: 2 m/s along the nose
        Assert.Equal(2f, body.Velocity.X, 1);
    }

    [Fact]
    public void The_weather_emitter_leads_the_moving_camera_and_stays_under_its_ceiling()
    {
        using var scene = new FlightScene();
        var camera = MainCamera();
        camera.Node.Position = new Vector3(0f, 100f, 0f);
        var emitter = Node.Create("rain").AddComponent<GSCameraParticleAux>();
        scene.Step();
        // the camera flies along +x at 1 m a step: the emitter runs ahead by thirty smoothed steps
        for (var i = 0; i < 200; i++)
        {
            camera.Node.Position += new Vector3(1f, 0f, 0f);
            scene.Step();
        }
        Assert.Equal(camera.Node.Position.X + 30f, emitter.Node.Position.X, 1);
        Assert.Equal(100f, emitter.Node.Position.Y, 3);

        // above the ceiling the last position is held at it, and the climb shows as a lead upwards
        camera.Node.Position = new Vector3(camera.Node.Position.X, 3000f, 0f);
        scene.Step();
        // The ceiling of 2,500 m binds the remembered camera position, not the emitter: the lead
        // is added on top, so during a climb the emitter can sit above it.
        Assert.Equal(2500f, emitter.followCameraLastPosition.Y);
        Assert.Equal(2500f + emitter.deltaFiltered.Y * 30f, emitter.Node.Position.Y, 2);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance allows no finer hash; one constant keeps the rule that
        /// equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
