/*
 * Checks the rotor model against worked figures: lift, pitch, roll, yaw, damping, spool-down,
 * overspeed factors and ground cushion. Rig builds an aircraft with one rotor, whose settings are
 * written into the child node's name, and runs the first step; a test then steps further and
 * compares filtered forces, rotor fields or body motion. Kinematic rigs keep the body still so
 * that only the model's numbers change, while free rigs show what the forces do. Since Rig has
 * already taken one step, step counts in the tests come on top of that one.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Flight;

/// <summary>The helicopter rotor model: its five filtered terms, quadrant loads, damping, power state and rpm figure.</summary>
[Collection(FlightCollection.Name)]
public sealed class BasicRotorTests : IDisposable
{
    private const float Mass = 2000f;
    /// <summary>
    /// xUnit makes a new instance for a test case, so each case gets its own scene and starts with
    /// unfiltered forces.
    /// </summary>
    private readonly FlightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Labels are name:value pairs, each closed by an underscore, and are appended to the rotor's
    /// node name. The four axes are set to user so that the values written here or in configure are
    /// the ones flown. configure runs last and can therefore override the half throttle.
    /// </summary>
    private (GAircraft aircraft, LabeledSurfaceDriveDesc rotor) Rig(string labels = "", bool kinematic = false,
        Action<GAircraft>? configure = null, Vector3? position = null)
    {
        var aircraft = _scene.Aircraft(root => FlightScene.Child(root, "rotor_drive_type:basicrotor_" + labels),
            mass: Mass, position: position, configure: a =>
            {
                a.inputThrottleSource = GAircraft.TAxisSource.user;
                a.inputRudderSource = GAircraft.TAxisSource.user;
                a.inputElevatorSource = GAircraft.TAxisSource.user;
                a.inputAileronsSource = GAircraft.TAxisSource.user;
                a.inputThrottle_output = 0.5f;
                configure?.Invoke(a);
            });
        var body = aircraft.Node.GetComponent<RigidBody>()!;
        // Without the engine's own angular drag, the damping seen in the tests comes from the
        // rotor model alone. Both body settings must be made before the first step.
        body.AngularDrag = 0f;
        body.IsKinematic = kinematic;
        // The rotor description is read from the aircraft's list only after this step.
        _scene.Step();
        return (aircraft, aircraft.labeled_surfacedrives[0]);
    }

    private float Gravity => _scene.Engine.GetModule<PhysicsWorld>().Gravity.Length();

    [Fact]
    public void At_hover_the_collective_term_is_the_weight_share_of_the_climb_factor()
    {
        var (aircraft, rotor) = Rig("poweredFactor:1_", kinematic: true);
        _scene.Step(5);
        // The factors multiply to 1.1 x 0.55 x 0.005 = 0.003025 of the weight. A kinematic body
        // has no speed, so the pitch, roll, yaw and damping terms stay at zero.
        var common = 1.1f * Mass * Gravity * (0.05f + 0.5f) * 0.005f;
        Assert.Equal(common, aircraft.engine_force_common_filtered, common * 1e-4f);
        Assert.Equal(0f, aircraft.engine_force_pitch_filtered, 1e-3f);
        Assert.Equal(0f, aircraft.engine_force_roll_filtered, 1e-3f);
        Assert.Equal(0f, aircraft.engine_force_yaw_filtered, 1e-3f);
        Assert.Equal(0f, aircraft.engine_force_dumper_filtered, 1e-3f);
        Assert.Equal(rotor.poweredFactor * 700f, rotor.drive_rpm, 1e-2f);
        Assert.Equal(rotor.drive_rpm, GPivot.getAnyPivot("engine.rpm"));
    }

    [Fact]
    public void The_four_quadrant_loads_lift_the_body_by_their_weighted_sum()
    {
        var (aircraft, rotor) = Rig("poweredFactor:1_");
        _scene.Step(3);
        var body = aircraft.body!;
        // The velocity gain over one step, taken after the first few steps, is the force divided
        // by the mass times the step time.
        var v0 = body.Velocity.Y;
        _scene.Step();
        var kd = MathF.Pow(aircraft.airdensity / 1.201194f, 3.3f);
        // fore 1 + aft 2.1 (offset -1.1) at 205.5, both sides 1 at 290
        var lift = kd * rotor.poweredFactor * aircraft.engine_force_common_filtered * (205.5f + 2.1f * 205.5f + 2f * 290f);
        var expected = lift / Mass * _scene.Dt;
        Assert.Equal(expected, body.Velocity.Y - v0, expected * 0.02f);
    }

    public static TheoryData<string, float, int> PitchCases => new()
    {
        // labels, elevator, expected sign of the pitch rate (positive = nose down)
        { "", 0.5f, 1 },                                   // the aft quadrant carries 2.1 times the load
        { "throttleForwardRearOffset:0.5_", 0.5f, -1 },     // a positive offset loads the front instead
        { "throttleForwardRearOffset:0_", 0f, 1 },          // stick forward: front load drops, back rises
        { "throttleForwardRearOffset:0_", 1f, -1 },
    };

    /// <summary>
    /// Only the sign is compared, in the body's own axes, because the rate depends on the inertia.
    /// The first two cases change the load offset with a centred stick; the last two balance the
    /// loads and move the stick instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(PitchCases))]
    public void Fore_and_aft_loads_pitch_the_body(string labels, float elevator, int sign)
    {
        var (aircraft, _) = Rig("poweredFactor:1_" + labels, configure: a => a.inputElevator_output = elevator);
        _scene.Step(3);
        var pitchRate = aircraft.Node.InverseTransformDirection(aircraft.body!.AngularVelocity).X;
        Assert.Equal(sign, MathF.Sign(pitchRate));
    }

    [Fact]
    public void Side_offset_shifts_the_load_only_for_negative_values()
    {
        var (positive, _) = Rig("poweredFactor:1_throttleForwardRearOffset:0_throttleLeftRightOffset:0.5_");
        _scene.Step(3);
        Assert.Equal(0f, positive.body!.AngularVelocity.Z, 1e-4f);
        // The first scene is closed before a second one is built. Dispose at the end of the test
        // closes it again, so FlightScene.Dispose has to accept a second call.
        _scene.Dispose();

        using var other = new FlightScene();
        // Built by hand because Rig is tied to the first scene. Four steps here match Rig's one
        // step plus three in the first half.
        var aircraft = other.Aircraft(root => FlightScene.Child(root, "rotor_drive_type:basicrotor_poweredFactor:1_throttleForwardRearOffset:0_throttleLeftRightOffset:-0.5_"),
            mass: Mass, configure: a => a.inputThrottleSource = GAircraft.TAxisSource.user);
        aircraft.inputThrottle_output = 0.5f;
        other.Step(4);
        // the left side takes half the load and the right one and a half: the right side rises (positive roll rate)
        Assert.True(aircraft.body!.AngularVelocity.Z > 1e-4f);
    }

    [Fact]
    public void Angular_velocity_shrinks_by_100_over_105_every_step_at_hover()
    {
        var (aircraft, _) = Rig(configure: a => a.crashType = GAircraft.TCrashType.helicopter);
        aircraft.isCrashed = true; // no forces any more, only the damping
        var body = aircraft.body!;
        body.AngularVelocity = new Vector3(0f, 1f, 0f);
        // The ratio is taken between two steps that both follow the push, so it does not depend on
        // how the first step treats the value set from outside. Each step should leave 100 / 105,
        // about 0.952, of the rate.
        _scene.Step();
        var w1 = body.AngularVelocity.Y;
        _scene.Step();
        Assert.Equal(100f / 105f, body.AngularVelocity.Y / w1, 2e-3f);
    }

    [Fact]
    public void Rudder_sets_the_tail_force_after_the_filter_settles_and_yaws_the_body()
    {
        var (aircraft, _) = Rig("poweredFactor:1_", configure: a => a.inputRudder_output = 1f);
        // The force approaches its end value through a filter; 100 steps bring it within 25 of
        // 25000, or 0.1 %.
        _scene.Step(100);
        Assert.Equal(25000f, aircraft.engine_force_yaw_filtered, 25f);
        Assert.True(aircraft.Node.InverseTransformDirection(aircraft.body!.AngularVelocity).Y > 0f);
    }

    [Fact]
    public void Switched_off_the_rotor_spools_down_and_its_rpm_figure_follows()
    {
        var (aircraft, rotor) = Rig("powered:false_poweredFactor:1_", kinematic: true);
        Assert.Equal(0.995f, rotor.poweredFactor, 1e-5f);
        // Rig's step already took the factor from 1 to 0.995, so 99 more make 100 in all:
        // 0.995^100 is about 0.606, and the rpm figure about 424.
        _scene.Step(99);
        Assert.Equal(MathF.Pow(0.995f, 100), rotor.poweredFactor, 1e-4f);
        Assert.Equal(rotor.poweredFactor * 700f, rotor.drive_rpm, 1e-2f);
    }

    [Fact]
    public void Without_power_the_rotor_does_not_lift()
    {
        // Unlike the spool-down test, the label gives no poweredFactor. Lift is scaled by that
        // factor, so a rotor labelled with 1 would still lift while it runs down.
        var (aircraft, _) = Rig("powered:false_");
        _scene.Step(3);
        Assert.Equal(0f, aircraft.body!.Velocity.Y, 1e-5f);
    }

    [Fact]
    public void Overspeed_threshold_speeds_at_or_below_a_tenth_are_raised_for_good()
    {
        // One value lies below the limit and one exactly on it; both read 0.1 afterwards. The roll
        // threshold is not labelled and keeps its default.
        var (_, rotor) = Rig("overspeedPitchFactorAtSpeed:0_overspeedYawFactorAtSpeed:0.1_");
        Assert.Equal(0.1f, rotor.overspeedPitchFactorAtSpeed);
        Assert.Equal(0.1f, rotor.overspeedYawFactorAtSpeed);
        Assert.Equal(431.25f, rotor.overspeedRollFactorAtSpeed);
    }

    /// <summary>
    /// The expected values fit exponent^((speed + offset speed) / at speed) - 1, held between min
    /// and max. The second row gives (347.5 - 85) / 262.5 = 1, so 2^1 - 1 = 1; the third gives
    /// 100^1 - 1 = 99. At rest the last row gives 100^0 - 1 = 0, which is raised to the minimum of
    /// 1.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> OverspeedCases => new()
    {
        // speed, exponent, offset speed, at speed, min, max, expected
        { 0f, 2f, -85f, 262.5f, 0.1f, 20f, 0.1f },            // below the offset speed: the minimum
        { 85f + 262.5f, 2f, -85f, 262.5f, 0.1f, 20f, 1f },     // one threshold past the offset: exponent - 1
        { 525f, 100f, 0f, 525f, 1f, 1000000f, 99f },
        { 5000f, 100f, 0f, 525f, 1f, 1000000f, 1000000f },    // capped
        { 0f, 100f, 0f, 525f, 1f, 1000000f, 1f },             // with the yaw defaults Min + OffsetValue is 0 at rest
    };

    [Theory]
    [MemberData(nameof(OverspeedCases))]
    public void Overspeed_factor(float speed, float exponent, float offsetSpeed, float atSpeed, float min, float max, float expected) =>
        Assert.Equal(expected, GAircraft.OverspeedFactor(speed, exponent, offsetSpeed, atSpeed, min, max), expected * 1e-4f);

    /// <summary>
    /// Inside the cushion the factor is 10 x 1000^(-clearance / 10): at 0.05 that is 10 x 0.96605 =
    /// 9.6605. At 5 the same formula would give about 0.32, yet 1 is expected, so leaving the
    /// cushion means no change in lift rather than a loss.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 9.6605f)] // nearly the largest factor, 10
    [InlineData(1f, 5.0119f)]   // 10 x 1000^(-1/10)
    [InlineData(5f, 1f)]        // out of the cushion
    public void Ground_cushion_of_a_soft_helicopter(float clearance, float expected)
    {
        var ground = Node.Create("ground");
        ground.Layer = 8;
        // The box is 2 high and centred at -1, so its top lies at 0 and the aircraft's height
        // equals the clearance. The kinematic body keeps it there.
        ground.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 2f, 100f);
        var (aircraft, _) = Rig("poweredFactor:1_", kinematic: true, position: new Vector3(0f, clearance, 0f),
            configure: a => a.kineticsGroundEffect = GAircraft.TGroundEffectType.helicoptersoft);
        _scene.Step(2);
        Assert.Equal(expected, aircraft.ProcessLiftnDragOfElement_klift, 1e-3f);
    }

    [Theory]
    [InlineData(50f, false)]   // below the offset speeds nothing shakes
    [InlineData(200f, true)]   // far past them the vibrators kick the body sideways and up
    public void Overspeed_buffeting_shakes_the_body_through_the_vibrators(float forwardSpeed, bool shakes)
    {
        var (aircraft, _) = Rig("powered:false_"); // no lift: only the buffeting can move the body off its line
        var body = aircraft.body!;
        body.Velocity = new Vector3(0f, 0f, forwardSpeed);
        // The shaking depends on a filtered forward speed, so 40 steps let the filter catch up
        // before anything is measured.
        _scene.Step(40);
        Assert.Equal(forwardSpeed, aircraft.overspeed_tmp_z_filtered, 0.5f);
        var sideways = 0f;
        for (var i = 0; i < 40; i++)
        {
            var before = body.Velocity;
            _scene.Step();
            var kick = body.Velocity - before;
            // Only the sideways and vertical changes count, which leaves out any slowing along the
            // flight line. The largest kick of 40 steps is kept because a single step may happen
            // to show almost none.
            sideways = MathF.Max(sideways, MathF.Abs(kick.X) + MathF.Abs(kick.Y));
        }
        if (shakes) Assert.True(sideways > 0.01f, $"largest kick {sideways}");
        else Assert.True(sideways < 1e-4f, $"largest kick {sideways}");
    }
}
