using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Flight;

/// <summary>
/// One wheel of an aircraft, on a node with a wheel collider. Every fixed step it turns the aircraft's brake
/// channel, speed and crash state into brake torque, lowers the tyre grip as speed rises, optionally drives the
/// wheel with a motor torque, and moves a suspension node to the ground contact and spins a wheel model.
/// It only reads the aircraft. Steering and retraction are not its business.
/// </summary>
public class GLandingGear : Component
{
    public GAircraft? gAircraft;
    public WheelCollider? wheelcollider;

    public float brakeForce_filtered;
    public float brakeForce_unfiltered;
    public float brakeForce_filter = 0.25f;
    public float brakeForce = 1000f;
    public float brakeForceHighSpeed = 1000f;
    public float brakeForceHighSpeedThreshold = 999f;
    public float brakeForceHighSpeedExponent;
    public bool enabledParkAutoBrake = true;
    public float parkAutoBrakeSpeedThreshold = 2f;
    public bool parkAutoBrakeSpeedThresholdForce = true;
    public float parkAutoBrakeForce = 25f;
    public float brakeResidualForce = 1f;
    public float brakeBrokenForce = 100000f;
    public float frictionExponentBaseCoefficient = 2f;
    public float frictionExponentDivisorCoefficient = 30f;
    public float forwardFrictionExtremumValue = 20000f;
    public float forwardFrictionAsymptoteValue = 10000f;
    public float sidewaysFrictionExtremumValue = 20000f;
    public float sidewaysFrictionAsymptoteValue = 10000f;
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    public Node? visibleWheelRotating;
    public GLandingGearRotatingAxis visibleWheelRotatingAxis = GLandingGearRotatingAxis.none;
    public float visibleWheelRotatingRpmMultiplier = 1f;
    public Node? visibleWheelSuspension;
    public bool enableTorque;
    public string torqueUsePivot = "throttle";
    public float torqueUsePivotMultiplier = 10f;
    public Vector3 visibleWheelInitialPositionRelative;
    public WheelHit hit;
    public Vector3 hitPosition;

    /// <summary>Looks for the aircraft on <paramref name="obj"/> and up to <paramref name="maxdeep"/> ancestors.</summary>
    public bool FindGAircraft(Node obj, int maxdeep)
    {
        for (Node? n = obj; n != null; n = n.Parent)
        {
            if (n.GetComponent("GAircraft") is GAircraft found)
            {
                gAircraft = found;
                return true;
            }
            if (maxdeep <= 0) return false;
            maxdeep--;
        }
        return false;
    }

    protected override void Start()
    {
        if (!FindGAircraft(Node, 29)) gAircraft = null;

        wheelcollider = Node.GetComponent<WheelCollider>();
        if (wheelcollider != null)
        {
            forwardFriction = wheelcollider.ForwardFriction;
            sidewaysFriction = wheelcollider.SidewaysFriction;
            forwardFrictionExtremumValue = forwardFriction.ExtremumValue;
            forwardFrictionAsymptoteValue = forwardFriction.AsymptoteValue;
            sidewaysFrictionExtremumValue = sidewaysFriction.ExtremumValue;
            sidewaysFrictionAsymptoteValue = sidewaysFriction.AsymptoteValue;
        }

        if (visibleWheelSuspension != null) visibleWheelInitialPositionRelative = visibleWheelSuspension.LocalPosition;
    }

    protected override void FixedUpdate()
    {
        var wheel = wheelcollider;
        if (wheel == null) return;

        var aircraft = gAircraft;
        if (aircraft != null)
        {
            brakeForce_unfiltered = BrakeTorqueDemand(aircraft);
            brakeForce_filtered = brakeForce_filtered * (1f - brakeForce_filter) + brakeForce_filter * brakeForce_unfiltered;
            wheel.BrakeTorque = brakeForce_filtered;

            var factor = GripFactor(aircraft);
            forwardFriction.ExtremumValue = forwardFrictionExtremumValue * factor;
            forwardFriction.AsymptoteValue = forwardFrictionAsymptoteValue * factor;
            sidewaysFriction.ExtremumValue = sidewaysFrictionExtremumValue * factor;
            sidewaysFriction.AsymptoteValue = sidewaysFrictionAsymptoteValue * factor;
            wheel.ForwardFriction = forwardFriction;
            wheel.SidewaysFriction = sidewaysFriction;

            if (enableTorque)
            {
                var source = torqueUsePivot == "throttle" ? aircraft.inputThrottle_output : GPivot.getAnyPivot(torqueUsePivot);
                wheel.MotorTorque = source * torqueUsePivotMultiplier;
            }
        }

        if (visibleWheelSuspension != null) FollowGround(wheel, visibleWheelSuspension);

        if (visibleWheelRotating != null && visibleWheelRotatingAxis != GLandingGearRotatingAxis.none)
        {
            var axis = visibleWheelRotatingAxis switch
            {
                GLandingGearRotatingAxis.right => Vector3.UnitX,
                GLandingGearRotatingAxis.up => Vector3.UnitY,
                _ => Vector3.UnitZ,
            };
            // the turn per step is rpm / 60 / π × 0.25 radians, whatever the step length
            var radians = wheel.Rpm / 60f / MathF.PI * 0.25f;
            visibleWheelRotating.Rotate(axis, radians * (180f / MathF.PI), Space.Self);
        }
    }

    /// <summary>Brake torque this step asks for; the first matching rule wins.</summary>
    internal float BrakeTorqueDemand(GAircraft aircraft)
    {
        var speed = aircraft.speed;
        if (aircraft.isCrashed) return MathF.Abs(brakeBrokenForce);
        if (parkAutoBrakeSpeedThresholdForce && enabledParkAutoBrake && speed < parkAutoBrakeSpeedThreshold)
            return MathF.Abs(parkAutoBrakeForce);
        var brakes = aircraft.inputBrakes_output;
        if (MathF.Abs(brakes) > 0.1f)
        {
            return speed > brakeForceHighSpeedThreshold
                ? MathF.Abs(brakeForceHighSpeed * MathF.Pow(speed, brakeForceHighSpeedExponent)) * brakes
                : MathF.Abs(brakeForce) * brakes;
        }
        if (enabledParkAutoBrake && speed < parkAutoBrakeSpeedThreshold) return MathF.Abs(parkAutoBrakeForce);
        return brakeResidualForce;
    }

    /// <summary>Share of the reference grip left at the aircraft's speed; a crashed aircraft keeps 2^(−10/30) by default.</summary>
    internal float GripFactor(GAircraft aircraft)
    {
        var x = aircraft.isCrashed ? -10f : -aircraft.speed;
        return MathF.Pow(frictionExponentBaseCoefficient, x / frictionExponentDivisorCoefficient);
    }

    /// <summary>Slides the suspension node along its local vertical to the contact point (or the fully extended wheel).</summary>
    private void FollowGround(WheelCollider wheel, Node suspension)
    {
        if (wheel.GetGroundHit(out hit))
        {
            hitPosition = hit.Point;
        }
        else
        {
            var wheelNode = wheel.Node;
            hitPosition = wheelNode.Position - wheelNode.Up * (wheel.SuspensionDistance + wheel.Radius);
        }
        suspension.Position = hitPosition;
        var local = suspension.LocalPosition;
        suspension.LocalPosition = new Vector3(visibleWheelInitialPositionRelative.X, local.Y, visibleWheelInitialPositionRelative.Z);
        hitPosition = suspension.LocalPosition;
    }
}
