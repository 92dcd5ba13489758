/*
 * Runs GLandingGear in a stepped physics scene. Rig builds a four-wheeled cart above the ground,
 * puts a gear on each wheel node and returns the parts of wheel w0, which the tests then observe.
 * It has already taken one step when it returns, so every step count in a test starts after that
 * one. The tests change the aircraft, the gear or the pivot registry, step again, and compare the
 * collider's torques and friction or the pose of the visual nodes.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Flight;

/// <summary>The landing gear on a real wheel collider: torques, friction curves, suspension node and wheel spin.</summary>
[Collection(FlightCollection.Name)]
public sealed class LandingGearTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case inherits another's
    /// scene.
    /// </summary>
    private readonly FlightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The returned wheel is null when withCollider is false, despite its non-null type, so such a
    /// caller must not touch it.
    /// </summary>
    private (GAircraft? aircraft, GLandingGear gear, WheelCollider wheel, Node leg, Node tyre) Rig(bool withAircraft = true,
        bool withCollider = true, Action<GLandingGear>? configure = null)
    {
        TestAircraft.Ground();
        var root = new Node("cart") { LocalPosition = new Vector3(0f, 0.55f, 0f) };
        var body = root.AddComponent<RigidBody>();
        body.Mass = 400f;
        body.CenterOfMass = Vector3.Zero;
        var box = new Node("box");
        box.SetParent(root, false);
        box.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 2f);
        Node? legNode = null, tyreNode = null;
        GLandingGear? gear = null;
        WheelCollider? wheel = null;
        foreach (var (name, x, z) in new[] { ("w0", -0.8f, 0.8f), ("w1", 0.8f, 0.8f), ("w2", -0.8f, -0.8f), ("w3", 0.8f, -0.8f) })
        {
            var n = new Node(name) { LocalPosition = new Vector3(x, -0.1f, z) };
            n.SetParent(root, false);
            // Only w0 loses its collider; the other three wheels keep theirs.
            var w = withCollider || name != "w0" ? n.AddComponent<WheelCollider>() : null;
            if (w != null)
            {
                w.Radius = 0.25f;
                w.SuspensionDistance = 0.2f;
            }
            // The small X and Z offsets are not zero on purpose: the suspension test checks that
            // sliding the leg leaves them alone.
            var leg = new Node(name + " leg") { LocalPosition = new Vector3(0.05f, -0.2f, 0.02f) };
            leg.SetParent(n, false);
            var tyre = new Node(name + " tyre");
            tyre.SetParent(leg, false);
            var g = n.AddComponent<GLandingGear>();
            g.visibleWheelSuspension = leg;
            g.visibleWheelRotating = tyre;
            g.visibleWheelRotatingAxis = GLandingGearRotatingAxis.right;
            // Runs last and for all four gears, so a test can override the values set just above.
            configure?.Invoke(g);
            if (name == "w0")
            {
                gear = g;
                wheel = w;
                legNode = leg;
                tyreNode = tyre;
            }
        }
        GAircraft? aircraft = null;
        if (withAircraft)
        {
            aircraft = root.AddComponent<GAircraft>();
            // With user sources the brake and throttle outputs hold what a test writes instead of
            // being driven by keys.
            aircraft.inputBrakesSource = GAircraft.TAxisSource.user;
            aircraft.inputThrottleSource = GAircraft.TAxisSource.user;
            aircraft.crashType = GAircraft.TCrashType.none;
        }
        _scene.Engine.Scenes.ActiveScene.AddRoot(root);
        _scene.Step();
        return (aircraft, gear!, wheel!, legNode!, tyreNode!);
    }

    [Fact]
    public void Standing_still_the_park_brake_ramps_in_at_a_quarter_per_step()
    {
        var (_, gear, wheel, _, _) = Rig();
        // Each step closes a quarter of the gap to the demand of 25: 6.25 after Rig's own step,
        // then 6.25 + 0.25 × 18.75 = 10.9375, which is 25 × (1 - 0.75²).
        Assert.Equal(0.25f * 25f, wheel.BrakeTorque, 1e-3f);
        _scene.Step();
        Assert.Equal(25f * (1f - 0.75f * 0.75f), wheel.BrakeTorque, 1e-3f);
        _scene.Step(60);
        Assert.Equal(25f, wheel.BrakeTorque, 1e-2f);
        // The unfiltered field holds the demand itself; only the torque on the collider is
        // smoothed.
        Assert.Equal(25f, gear.brakeForce_unfiltered);
    }

    [Fact]
    public void Grip_is_copied_from_the_collider_and_scaled_on_it()
    {
        var (aircraft, gear, wheel, _, _) = Rig();
        var reference = WheelFrictionCurve.DefaultForward;
        // Rig sets no friction, so the gear must have picked up the platform's default curves from
        // the collider.
        Assert.Equal(reference.ExtremumValue, gear.forwardFrictionExtremumValue);
        Assert.Equal(WheelFrictionCurve.DefaultSideways.AsymptoteValue, gear.sidewaysFrictionAsymptoteValue);

        aircraft!.isCrashed = true;
        _scene.Step();
        // The grip factor of a crashed aircraft, about 0.794. It is applied to the stored
        // reference values, not to the already scaled curve, or the grip would shrink further with
        // each step.
        var k = MathF.Pow(2f, -10f / 30f);
        Assert.Equal(reference.ExtremumValue * k, wheel.ForwardFriction.ExtremumValue, 1e-5f);
        Assert.Equal(reference.AsymptoteValue * k, wheel.ForwardFriction.AsymptoteValue, 1e-5f);
        Assert.Equal(WheelFrictionCurve.DefaultSideways.ExtremumValue * k, wheel.SidewaysFriction.ExtremumValue, 1e-5f);
        Assert.Equal(reference.ExtremumSlip, wheel.ForwardFriction.ExtremumSlip); // slips and stiffness stay
        // The demand jumps to 100000 on a crash and one step applies a quarter of the gap, so at
        // least 25000 is expected.
        Assert.True(wheel.BrakeTorque > 0.2f * 100000f);
    }

    [Theory]
    [InlineData("throttle", 0.8f, 8f)]
    [InlineData("lever", 0.3f, 3f)]
    [InlineData("nobody wrote this", 0f, 0f)]
    public void Motor_torque_follows_its_source(string source, float value, float expected)
    {
        var (aircraft, _, wheel, _, _) = Rig(configure: g =>
        {
            g.enableTorque = true;
            g.torqueUsePivot = source;
        });
        // The name "throttle" reads the aircraft's output, while other names are looked up in the
        // pivot registry. The last row writes nothing, because an unknown name must read as 0. The
        // expected torque is 10 times the value.
        if (source == "throttle") aircraft!.inputThrottle_output = value;
        else if (value != 0f) GPivot.setAnyPivot(source, value);
        _scene.Step();
        Assert.Equal(expected, wheel.MotorTorque, 1e-5f);
    }

    [Fact]
    public void The_suspension_node_slides_along_its_vertical_to_the_contact()
    {
        var (_, gear, wheel, leg, _) = Rig();
        // Gives the cart time to settle on its suspension before the contact is read.
        _scene.Step(50);
        Assert.True(wheel.GetGroundHit(out var hit));
        // Height is compared in world space, but the sideways offsets in the wheel node's own
        // space, where they must equal the values from Rig.
        Assert.Equal(hit.Point.Y, leg.Position.Y, 1e-3f);
        Assert.Equal(0.05f, leg.LocalPosition.X, 1e-5f);
        Assert.Equal(0.02f, leg.LocalPosition.Z, 1e-5f);
        Assert.Equal(leg.LocalPosition, gear.hitPosition);
    }

    [Fact]
    public void The_wheel_model_spins_by_the_collider_rpm_and_stays_still_on_axis_none()
    {
        var (aircraft, gear, wheel, _, tyre) = Rig();
        aircraft!.body!.Velocity = new Vector3(0f, 0f, 5f);
        _scene.Step(20);
        // Read before the measured step, since the speed keeps changing while the cart rolls; the
        // 10 % tolerance below covers that drift.
        var rpm = wheel.Rpm;
        Assert.True(MathF.Abs(rpm) > 10f, $"rpm {rpm}");
        var before = tyre.LocalRotation;
        _scene.Step();
        var turned = Rotation.Angle(before, tyre.LocalRotation) * Mathf.Deg2Rad;
        // Expected turn per step in radians: at 100 rpm, 100 / 60 / π × 0.25 ≈ 0.133.
        // Rotation.Angle has no sign, hence the absolute rpm.
        Assert.Equal(MathF.Abs(rpm) / 60f / MathF.PI * 0.25f, turned, 0.1f * turned);

        gear.visibleWheelRotatingAxis = GLandingGearRotatingAxis.none;
        var still = tyre.LocalRotation;
        _scene.Step(5);
        Assert.Equal(still, tyre.LocalRotation);
    }

    [Fact]
    public void Without_an_aircraft_only_the_visuals_move()
    {
        // Brake torque needs an aircraft to read speed and input from, so it stays 0, yet the leg
        // must still follow the ground contact.
        var (_, gear, wheel, leg, _) = Rig(withAircraft: false);
        _scene.Step(30);
        Assert.Null(gear.gAircraft);
        Assert.Equal(0f, wheel.BrakeTorque);
        Assert.True(wheel.GetGroundHit(out var hit));
        Assert.Equal(hit.Point.Y, leg.Position.Y, 1e-3f);
    }

    [Fact]
    public void Without_a_wheel_collider_nothing_happens()
    {
        var (_, gear, _, leg, _) = Rig(withCollider: false);
        var before = leg.LocalPosition;
        _scene.Step(10);
        Assert.Null(gear.wheelcollider);
        Assert.Equal(before, leg.LocalPosition);
        // The filter must not run either: a standing aircraft would otherwise have ramped this
        // value towards 25.
        Assert.Equal(0f, gear.brakeForce_filtered);
    }
}
