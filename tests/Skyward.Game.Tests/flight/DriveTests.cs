using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Flight;

/// <summary>The drive stage: speed models, filters, outputs, forces, shaft publication and the engine toggle.</summary>
[Collection(FlightCollection.Name)]
public sealed class DriveTests : IDisposable
{
    private readonly FlightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A weightless body with one labelled drive; the throttle and stick channels are written by the test.</summary>
    private (GAircraft aircraft, LabeledSurfaceDriveDesc drive) Rig(string driveName, float mass = 100f, Action<Node>? more = null)
    {
        var aircraft = _scene.Aircraft(root =>
        {
            FlightScene.Child(root, driveName);
            more?.Invoke(root);
        }, mass: mass, configure: a =>
        {
            a.inputThrottleSource = GAircraft.TAxisSource.user;
            a.inputRudderSource = GAircraft.TAxisSource.user;
            a.inputElevatorSource = GAircraft.TAxisSource.user;
            a.inputAileronsSource = GAircraft.TAxisSource.user;
        });
        _scene.Step(); // start-up and the opening velocity-reset step
        Assert.True(aircraft.labeled_surfacedrives_count >= 1);
        return (aircraft, aircraft.labeled_surfacedrives[0]);
    }

    public static TheoryData<string, Func<LabeledSurfaceDriveDesc, object>, object> PresetCases => new()
    {
        {
            "rotor_drive_preset:attackHelicopter_",
            d => (d.type, d.bladeMass, d.bladeLength, d.bladeNumber, d.throttleMax, d.throttleAfterburner, d.throttleRpmConversionFilter, d.shaftOutputPivotId),
            (GDrive.TDriveType.rotor_basic, 100f, 5f, 4, 12857f, 12857f, 0.00005f, "drive1")
        },
        {
            "prop_engine_preset:acrobatic_",
            d => (d.type, d.throttleRpmConversionRatio, d.throttleMax, d.throttleAfterburner, d.shaftOutputPivotId),
            (GDrive.TDriveType.basic, 23000f, 1f, 1f, "drive1")
        },
        // labels after the preset override it; rpms then follows the type the labels chose
        {
            "rotor_drive_preset:attackHelicopter_type:propeller_rpms:2400_pivotId:Main_",
            d => (d.type, d.throttleRpmConversionRatio, d.theoreticalTargetRpms, d.bladeLength, d.shaftOutputPivotId),
            (GDrive.TDriveType.propeller, 2400f, 700f, 5f, "main")
        },
        // a rotor model keeps its rpm figure in the target rpm, never in the conversion ratio
        {
            "rotor_drive_preset:attackHelicopter_rpms:320_",
            d => (d.type, d.theoreticalTargetRpms, d.throttleRpmConversionRatio),
            (GDrive.TDriveType.rotor_basic, 320f, 1f)
        },
        // a value cannot hold "_": "rotor_basic" reads as "rotor", so labels use the alias "basicrotor"
        { "x_drive_type:rotor_basic_", d => d.type, GDrive.TDriveType.rotor },
        { "x_drive_type:tailrotor2_", d => d.type, GDrive.TDriveType.right_rotor2 },
        // an unknown preset changes nothing
        { "x_drive_preset:warbird_", d => (d.type, d.throttleMax, d.shaftOutputPivotId), (GDrive.TDriveType.basic, 1f, "engine") },
        // power is only read by the rotor2 family
        { "x_drive_type:turbofan_power:5_idleForce:0.1_", d => (d.type, d.theoreticalEnginePower, d.throttleIdle), (GDrive.TDriveType.turbofan, 1000f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(PresetCases))]
    public void Presets_and_the_labels_after_them(string name, Func<LabeledSurfaceDriveDesc, object> field, object expected)
    {
        var (_, drive) = Rig(name);
        Assert.Equal(expected, field(drive));
    }

    [Fact]
    public void Engine_speed_closes_half_a_percent_of_the_gap_per_step_and_SetDrives_jumps()
    {
        var (aircraft, drive) = Rig("jet_engine_rpms:1000_");
        aircraft.inputThrottle_output = 1f;
        drive.drive_rpm = 0f;
        _scene.Step(10);
        var expected = 1000f * (1f - MathF.Pow(0.995f, 10));
        Assert.Equal(expected, drive.drive_rpm, 0.01f);

        aircraft.SetDrives(0.25f);
        Assert.Equal(250f, drive.drive_rpm);
        Assert.Equal(0f, drive.drive_shaft);
    }

    public static TheoryData<float, float, float> SettingCases => new()
    {
        // power value, idle, expected engine setting (max 1, afterburner 1.4)
        { 0f, 0f, 0f },
        { 0.5f, 0f, 0.5f },
        { 1f, 0f, 1f },
        { 1.5f, 0f, 1.2f },
        { 2f, 0f, 1.4f },
        { 0f, 0.2f, 0.2f },
        { -1f, 0f, -1f },      // reverse runs the line below zero
        { -1f, 0.2f, -0.6f },
    };

    [Theory]
    [MemberData(nameof(SettingCases))]
    public void Power_value_maps_to_engine_setting_with_idle_afterburner_and_reverse(float power, float idle, float expected)
    {
        var (aircraft, drive) = Rig($"jet_engine_conversionFilter:1_idleForce:{idle.ToString(System.Globalization.CultureInfo.InvariantCulture)}_");
        aircraft.inputThrottle_output = power;
        _scene.Step();
        Assert.Equal(expected, drive.drive_rpm, 1e-5f);
        Assert.Equal(expected, drive.drive_output, 1e-5f);
        Assert.Equal(expected, aircraft.total_engine_force, 1e-5f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]   // afterburner
    [InlineData(-1f)]  // reverse pushes backwards
    public void A_jet_pushes_the_body_along_its_nose_by_its_output(float power)
    {
        var (aircraft, drive) = Rig("jet_engine_conversionFilter:1_rpms:500_", mass: 100f);
        aircraft.inputThrottle_output = power;
        _scene.Step(2);
        var v0 = aircraft.body!.Velocity;
        _scene.Step();
        var dv = aircraft.body.Velocity - v0;
        var expectedAcceleration = drive.drive_output / 100f;
        Assert.Equal(expectedAcceleration * _scene.Dt, dv.Z, 1e-3f);
        Assert.Equal(0f, dv.X, 1e-4f);
        Assert.Equal(MathF.Sign(power), MathF.Sign(dv.Z));
    }

    [Fact]
    public void Nitro_multiplies_the_engine_speed_target()
    {
        var (aircraft, drive) = Rig("jet_engine_conversionFilter:1_rpms:100_");
        aircraft.inputThrottle_output = 1f;
        aircraft.inputThrottleNitroSource = GAircraft.TAxisSource.none;
        aircraft.kThrottle_ntr_multiplier = 2.5f;
        aircraft.kThrottle_ntr_time = 10f; // a running shot: the multiplier moves towards 3, it does not fade
        _scene.Step();
        Assert.Equal(100f * aircraft.kThrottle_ntr_multiplier, drive.drive_rpm, 1f);
        Assert.True(drive.drive_rpm > 250f);
    }

    [Fact]
    public void Propeller_thrust_is_static_at_rest_and_fades_with_forward_airspeed()
    {
        var (aircraft, drive) = Rig("prop_drive_type:propeller_rpms:2000_conversionFilter:1_bladeLength:1.8_bladeAngleYaw:15_bladeNumber:2_", mass: 100000f);
        aircraft.inputThrottle_output = 1f;
        _scene.Step(2);
        var vn = 2000f * 1.8f * MathF.PI / 60f * MathF.Cos(MathF.PI / 2f - 15f * MathF.PI / 180f);
        var o = MathF.Cos(1f * MathF.PI / 180f) * 1.8f * 0.5f * (0.05f + 0.15f) * 0.9f * aircraft.kdrag * 2f;
        Assert.Equal(o * vn * vn, drive.drive_output, o * vn * vn * 1e-3f);
        Assert.Equal(vn, drive.bladeWashSpeed, 1e-2f);

        // flying at 80 % of the pitch speed leaves a fifth of the wash and a 25th of the thrust
        aircraft.body!.Velocity = new Vector3(0f, 0f, 0.8f * vn);
        _scene.Step();
        // the gap between the blades' pitch speed and the forward airspeed the drive stage read (the body's velocity
        // at the start of the step, no wind): thrust o·gap², wash gap
        var gap = vn - 0.8f * vn;
        Assert.Equal(o * gap * gap, drive.drive_output, o * gap * gap * 1e-3f);
        Assert.Equal(gap, drive.bladeWashSpeed, gap * 1e-3f);

        // past the pitch speed the static value comes back (kept as the drive has always behaved)
        aircraft.body.Velocity = new Vector3(0f, 0f, 1.2f * vn);
        _scene.Step();
        Assert.Equal(o * vn * vn, drive.drive_output, o * vn * vn * 1e-3f);
        Assert.True(gap > 0f);
    }

    [Fact]
    public void Tail_rotor_is_silent_at_centre_rudder_and_pushes_both_ways_at_the_ends()
    {
        var (aircraft, drive) = Rig("tail_drive_type:tailrotor_rpms:1500_conversionFilter:1_");
        aircraft.inputRudder_output = 0.5f;
        aircraft.inputThrottle_output = 0.8f; // a tail rotor's power is the rudder, not the throttle
        _scene.Step();
        Assert.Equal(0f, drive.drive_output, 1e-3f);

        aircraft.inputRudder_output = 0f;
        _scene.Step();
        var left = drive.drive_output;
        aircraft.inputRudder_output = 1f;
        _scene.Step();
        var right = drive.drive_output;
        Assert.True(left > 1f);
        Assert.Equal(-left, right, left * 1e-4f);
        Assert.Equal(1500f, drive.drive_rpm, 1e-2f); // its speed follows the maximum setting, not the pedal
    }

    [Theory]
    // the drive's yaw on the aircraft, rudder -> the tail rotor's push, one step from rest: along the drive's own
    // right axis by its output (positive to the right at full left pedal), Δv = right × output × dt / m
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(90f, 0f)]
    [InlineData(-45f, 0.2f)]
    public void A_tail_rotor_pushes_along_its_right_axis(float yaw, float rudder)
    {
        var (aircraft, drive) = Rig("tail_drive_type:tailrotor_rpms:1500_conversionFilter:1_", mass: 200f,
            more: root => root.FindChild("tail_drive_type:tailrotor_rpms:1500_conversionFilter:1_")!.LocalEulerAngles = new Vector3(0, yaw, 0));
        aircraft.inputRudder_output = rudder;
        _scene.Step(); // spun up
        var body = aircraft.body!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        _scene.Step();
        var right = drive.node.Right;
        Assert.Equal(yaw, drive.node.EulerAngles.Y > 180f ? drive.node.EulerAngles.Y - 360f : drive.node.EulerAngles.Y, 2);
        var expected = right * drive.drive_output * _scene.Dt / 200f;
        Assert.True(MathF.Abs(drive.drive_output) > 1f);
        Assert.True(rudder < 0.5f == drive.drive_output > 0f);
        Assert.Equal(expected.X, body.Velocity.X, 4);
        Assert.Equal(expected.Z, body.Velocity.Z, 4);
        Assert.Equal(0f, body.Velocity.Y, 4);
    }

    [Theory]
    // collective (throttle), forward cyclic (elevator), side cyclic (ailerons) -> one step from rest of a rotor at
    // the centre of mass (300 rpm, blades 6 m, 20° of blade angle): the collective c = t − 0.5 + 0.5 and the
    // cyclics cf = (f − 0.5)·0.5, cs = (s − 0.5)·0.5 give each quarter of the disc its blade angle 20°·k — front
    // c + cf, back c − cf, left c + cs, right c − cs — and its lift o/4·(v·sin 20°k)², pushed up at half a blade
    // out; the disc lifts the body by their sum and turns it by their differences
    [InlineData(0.7f, 0.5f, 0.5f)]
    [InlineData(0.7f, 0.8f, 0.35f)]
    [InlineData(0.6f, 0.2f, 0.9f)]
    public void A_rotor_lifts_each_quarter_of_its_disc_by_its_own_blade_angle(float t, float f, float sc)
    {
        const float mass = 1000f, length = 6f, rpm = 300f;
        var (aircraft, drive) = Rig("rotor_drive_type:rotor_rpms:300_conversionFilter:1_bladeLength:6_", mass: mass);
        aircraft.inputThrottle_output = t;
        aircraft.inputElevator_output = f;
        aircraft.inputAilerons_output = sc;
        _scene.Step();
        var body = aircraft.body!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Node.Rotation = Quaternion.Identity;
        _scene.Step();

        var v = rpm * length * MathF.PI / 60f;
        var o = MathF.Cos(1f * MathF.PI / 180f) * length * 0.5f * (0.05f + 0.15f) * 0.9f * aircraft.kdrag * 3f;
        float Quarter(float k)
        {
            var vn = v * MathF.Sin(20f * k * MathF.PI / 180f);
            return o * 0.25f * vn * MathF.Abs(vn);
        }
        var c = t - 0.5f + 0.5f;
        var cf = (f - 0.5f) * 0.5f;
        var cs = (sc - 0.5f) * 0.5f;
        float front = Quarter(c + cf), back = Quarter(c - cf), left = Quarter(c + cs), right = Quarter(c - cs);
        var h = length * 0.5f;
        var dt = _scene.Dt;
        Assert.Equal((front + back + left + right) * dt / mass, body.Velocity.Y, 4);
        var inertia = body.InertiaTensor;
        var turn = body.AngularVelocity / (1f - 0.05f * dt); // the body's own angular drag for the step
        Assert.Equal(h * (back - front) * dt / inertia.X, turn.X, 4);
        Assert.Equal(h * (right - left) * dt / inertia.Z, turn.Z, 4);
        var mean = ((c + cf) + (c - cf) + (c + cs) + (c - cs)) * 0.25f; // the angles' mean, as blade angle
        var vm = v * MathF.Sin(20f * mean * MathF.PI / 180f);
        Assert.Equal(o * vm * vm, drive.drive_output, o * vm * vm * 1e-4f);
    }

    [Fact]
    public void Rotor_lift_grows_with_collective_and_cyclic_tilts_it_across_the_disc()
    {
        var (aircraft, drive) = Rig("rotor_drive_type:rotor_rpms:300_conversionFilter:1_bladeLength:6_", mass: 1000f);
        aircraft.inputThrottle_output = 0.5f;
        _scene.Step(2);
        var mid = drive.drive_output;
        aircraft.inputThrottle_output = 1f;
        _scene.Step();
        Assert.True(drive.drive_output > mid && mid > 0f);
        // under load the rotor runs below the speed its maximum setting asks for
        Assert.True(drive.drive_rpm < 300f);
    }

    [Fact]
    public void Shaft_angle_and_speed_are_published_under_the_drive_pivot_id()
    {
        var (aircraft, drive) = Rig("prop_drive_pivotId:Prop1_conversionFilter:0_");
        aircraft.SetDrives(1200f);
        var before = GPivot.getAnyPivot("prop1");
        _scene.Step();
        Assert.Equal(1200f, GPivot.getAnyPivot("prop1.rpm"));
        Assert.Equal(20f * _scene.Dt, GPivot.getAnyPivot("prop1") - before, 1e-5f);
        _scene.Step(4);
        Assert.Equal(5f * 20f * _scene.Dt, GPivot.getAnyPivot("prop1"), 1e-4f);
        Assert.Equal(drive.drive_shaft, GPivot.getAnyPivot("prop1"));
    }

    [Fact]
    public void Default_pivot_id_is_engine_and_an_empty_one_publishes_nothing()
    {
        var (aircraft, drive) = Rig("prop_drive_conversionFilter:0_");
        aircraft.SetDrives(600f);
        _scene.Step();
        Assert.Equal(600f, GPivot.getAnyPivot("engine.rpm"));

        drive.shaftOutputPivotId = "";
        GPivot.delAnyPivot("engine");
        _scene.Step();
        Assert.False(GPivot.anyPivots!.ContainsKey("engine"));
    }

    [Fact]
    public void Shaft_wraps_after_3_600_000_revolutions()
    {
        var (_, drive) = Rig("prop_drive_conversionFilter:0_");
        drive.drive_rpm = 60000f; // 1000 rev/s
        drive.drive_shaft = 3599990f;
        _scene.Step();
        Assert.Equal(3599990f + 1000f * _scene.Dt - 3600000f, drive.drive_shaft, 1f);
    }

    [Theory]
    [InlineData("osc_drive_type:sin_pivotId:wobble_")]
    [InlineData("osc_drive_type:cos_pivotId:wobble_")]
    public void Oscillators_publish_minus_one_to_one_and_never_push(string name)
    {
        var (aircraft, drive) = Rig(name + "rpms:900_conversionFilter:1_");
        aircraft.inputThrottle_output = 1f;
        var seen = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            _scene.Step();
            seen.Add(GPivot.getAnyPivot("wobble"));
        }
        Assert.All(seen, v => Assert.InRange(v, -1f, 1f));
        Assert.True(seen.Max() - seen.Min() > 1f); // it really oscillates
        Assert.Equal(0f, drive.drive_output);
        Assert.Equal(Vector3.Zero, aircraft.body!.Velocity);
        Assert.False(GPivot.anyPivots!.ContainsKey("wobble.rpm"));
    }

    [Fact]
    public void A_crashed_aircraft_s_drives_stop_and_report_no_force()
    {
        var (aircraft, drive) = Rig("jet_engine_conversionFilter:1_rpms:100_");
        aircraft.inputThrottle_output = 1f;
        _scene.Step();
        Assert.Equal(100f, aircraft.total_engine_force, 1e-3f);
        aircraft.isCrashed = true;
        _scene.Step();
        Assert.Equal(0f, aircraft.total_engine_force);
        Assert.Equal(0f, drive.drive_rpm);
        Assert.Equal(0f, drive.drive_shaft);
    }

    [Fact]
    public void Engine_toggle_key_flips_every_drive_once_per_press()
    {
        var (aircraft, drive) = Rig("a_drive_", more: root => FlightScene.Child(root, "b_engine_"));
        Assert.True(drive.powered);
        _scene.Engine.Input.Tap(Key.F4);
        _scene.Step();
        Assert.False(drive.powered);
        Assert.False(aircraft.labeled_surfacedrives[1].powered);
        _scene.Step(3);
        Assert.False(drive.powered);
        _scene.Engine.Input.Tap(Key.F4);
        _scene.Step();
        Assert.True(drive.powered);
    }

    [Theory]
    [InlineData("prop_engine_type:propeller_rpms:2000_conversionFilter:0.1_")]
    [InlineData("jet_engine_type:turbofan_rpms:2000_conversionFilter:0.1_")]
    public void A_switched_off_engine_runs_down_and_a_switched_on_one_spools_up_again(string name)
    {
        // every engine the switch stops runs down by its filter each step: rpm·(1 − 0.1)ⁿ, and back towards its
        // setting once switched on again
        var (aircraft, drive) = Rig(name);
        aircraft.inputThrottle_output = 1f;
        aircraft.SetDrives(1f); // at 2000 rpm
        _scene.Engine.Input.Tap(Key.F4);
        _scene.Step();
        Assert.False(drive.powered);
        Assert.Equal(2000f * 0.9f, drive.drive_rpm, 0.5f);
        _scene.Step(9);
        Assert.Equal(2000f * MathF.Pow(0.9f, 10), drive.drive_rpm, 0.5f);
        _scene.Engine.Input.Tap(Key.F4);
        var before = drive.drive_rpm;
        _scene.Step();
        Assert.True(drive.powered);
        Assert.Equal(before * 0.9f + 0.1f * 2000f, drive.drive_rpm, 0.5f);
    }

    [Fact]
    public void Engine_speed_markers_swap_blade_models_at_their_threshold()
    {
        MeshRenderer? slow = null, fast = null;
        var (aircraft, _) = Rig("prop_drive_pivotId:prop_conversionFilter:0_", more: root =>
        {
            slow = FlightScene.Child(root, "blades_enginelospeed_pivotId:prop_rpmThreshold:500_").AddComponent<MeshRenderer>();
            fast = FlightScene.Child(root, "disc_enginehispeed_pivotId:prop_rpmThreshold:500_").AddComponent<MeshRenderer>();
        });
        aircraft.SetDrives(100f);
        _scene.Step();
        Assert.True(slow!.Enabled);
        Assert.False(fast!.Enabled);
        aircraft.SetDrives(500f);
        _scene.Step();
        Assert.False(slow.Enabled);
        Assert.True(fast.Enabled);
    }

    [Fact]
    public void A_rotor_at_the_probed_ground_height_adds_no_infinite_ground_force()
    {
        var aircraft = _scene.Aircraft(root => FlightScene.Child(root, "rotor_drive_type:rotor_rpms:300_conversionFilter:1_"),
            mass: 1000f, position: Vector3.Zero, configure: a => a.inputThrottleSource = GAircraft.TAxisSource.user);
        aircraft.inputThrottle_output = 0.5f;
        _scene.Step(3); // no ground below: the ground height stays at its start value 0, the rotor's height
        Assert.Equal(0f, aircraft.yPositionOfGround);
        Assert.True(float.IsFinite(aircraft.kineticsGroundEffectForce));
        Assert.True(Mathf.IsFinite(aircraft.body!.Velocity));
    }

    [Fact]
    public void A_heavy_rotor_on_a_light_body_resists_a_change_of_its_axis()
    {
        var (aircraft, drive) = Rig("rotor_drive_type:rotor_mass:100_bladeNumber:3_rpms:0_", mass: 300f);
        _scene.Step();
        Assert.Equal(0.5f, drive.rotorGyroscopicCoefficient, 1e-6f); // 300 kg of blades on 300 kg of body

        aircraft.Node.EulerAngles = new Vector3(20f, 0f, 0f); // knocked 20 degrees off its axis
        _scene.Step();
        var tilt = Skyward.Platform.Mathematics.Rotation.AngleBetween(aircraft.Node.Up, Vector3.UnitY);
        Assert.Equal(10f, tilt, 0.5f); // turned half way back towards last step's axis
        Assert.Equal(aircraft.Node.Up.Y, drive.rotorGyroscopicLastUp.Y, 1e-4f);
    }

    [Fact]
    public void A_frame_with_several_fixed_steps_flips_the_engines_once_per_press()
    {
        var (_, drive) = Rig("a_drive_");
        _scene.Engine.Input.Tap(Key.F4);
        _scene.Engine.Tick(_scene.Dt * 2.01); // two fixed steps in one frame: flipping in each would cancel out
        Assert.Equal(2, _scene.Engine.FixedStepsThisFrame);
        Assert.False(drive.powered);
    }

    [Theory]
    [InlineData("", 0.9f)]                                 // default: the throttle
    [InlineData("powerControlBy:elevator_", 0.7f)]
    [InlineData("powerControlBy:ailerons_", 0.2f)]
    [InlineData("powerControlBy:rudder_", 0.4f)]
    [InlineData("powerControlByPivot:lever_", 0.3f)]      // naming a pivot switches the control to it
    [InlineData("powerControlBy:pivot_powerControlByPivot:nobody_", 0f)]
    [InlineData("powerControlBy:sideways_", 0.9f)]         // unknown names read as the default
    public void The_power_channel_comes_from_the_drive_s_control(string labels, float expected)
    {
        var (aircraft, drive) = Rig("jet_engine_conversionFilter:1_" + labels);
        aircraft.inputThrottle_output = 0.9f;
        aircraft.inputElevator_output = 0.7f;
        aircraft.inputAilerons_output = 0.2f;
        aircraft.inputRudder_output = 0.4f;
        GPivot.setAnyPivot("lever", 0.3f);
        _scene.Step();
        Assert.Equal(expected, drive.drive_rpm, 1e-5f);
    }

    [Fact]
    public void A_headwind_counts_as_forward_airspeed_for_the_propeller()
    {
        var windNode = Node.Create("wind");
        var wind = windNode.AddComponent<GWindBasic>();
        wind.biasSpeed = wind.gust1Speed = wind.gust2Speed = 10f;
        windNode.EulerAngles = new Vector3(0f, 180f, 0f); // blowing towards -z, into the aircraft's nose
        var (aircraft, drive) = Rig("prop_drive_type:propeller_rpms:2000_conversionFilter:1_bladeLength:1.8_bladeAngleYaw:15_", mass: 1e6f);
        aircraft.inputThrottle_output = 1f;
        _scene.Step(2);
        var vn = 2000f * 1.8f * MathF.PI / 60f * MathF.Sin(15f * MathF.PI / 180f);
        Assert.Equal(vn - 10f, drive.bladeWashSpeed, 0.05f);
        // after the step the shared wind field holds the trail stage's wind movement of one step
        Assert.Equal(-10f * _scene.Dt, aircraft.neg_windspeed.Z, 1e-3f);
    }
}
