using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.Flight;

/// <summary>
/// The helicopter rotor model of a labelled <c>rotor_basic</c> drive. It simulates no blades: from the collective,
/// cyclic and rudder channels and the airflow at the hub it forms five filtered terms (collective lift, pitch,
/// roll, yaw, vertical damping), applies them as four lift forces on the disc and a side force at the tail, adds
/// overspeed buffeting from the random vibrators, self-levelling and an angular damping, and sets the rotor's rpm
/// figure. The filtered terms live on the aircraft, so all such rotors of one aircraft share them.
/// </summary>
public partial class GAircraft
{
    public float engine_force_common_filtered;
    public float engine_force_pitch_filtered;
    public float engine_force_roll_filtered;
    public float engine_force_yaw_filtered;
    public float engine_force_dumper_filtered;
    public float overspeed_tmp_z_filtered;
    public float overspeed_tmp_z_filter = 0.45f;

    /// <summary>Gravity the rotor's collective term is scaled by; the physics world's gravity when there is one.</summary>
    private static float GravityMagnitude() =>
        (Engine.Current.FindModule<PhysicsWorld>()?.Gravity ?? StandardGravity).Length();

    private static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);

    private void ProcessBasicRotor(LabeledSurfaceDriveDesc d, Node rotor, float f, float s)
    {
        if (body == null) return;
        var dt = Clock.FixedDeltaTime;
        var mass = body.Mass;
        var g = GravityMagnitude();
        var thr = inputThrottle_output;
        var rud = inputRudder_output;
        var length = d.bladeLength;

        // 1. power state
        var pf = d.poweredFactor;
        pf = simulationFirstFrames_complete && d.powered
            ? pf * (1f - d.poweredFactorFilter) + d.poweredFactorFilter
            : pf * (1f - d.poweredFactorFilter);
        d.poweredFactor = pf;

        // 2. ground cushion
        var rotorPosition = rotor.Position;
        var klift = 1f;
        if (kineticsGroundEffect == TGroundEffectType.helicoptersoft && distanceToGround < kineticsGroundEffectProbeMaxDistance)
        {
            var v = kineticsGroundEffectMaxValue;
            var c = kineticsGroundEffectCoeficient;
            klift = Mathf.Clamp(v * MathF.Pow(v / c, (yPositionOfGround - rotorPosition.Y) / kineticsGroundEffectCoeficientDistance), 1f, v);
        }
        ProcessLiftnDragOfElement_klift = klift;

        // 3. airflow in rotor axes
        var air = tmp_v;
        var right = rotor.Right;
        var up = rotor.Up;
        var forward = rotor.Forward;
        tmp_x = Vector3.Dot(air, right);
        tmp_y = Vector3.Dot(air, up);
        tmp_z = Vector3.Dot(air, forward);
        tmp_xz = MathF.Sqrt(tmp_x * tmp_x + tmp_z * tmp_z);

        // 4. translational lift: 0 at hover, towards 1 at speed
        var pv = tmp_xz > 0f ? MathF.Pow(d.basicRotorVelocityFactor, -d.basicRotorProjectedVelocityFactor / tmp_xz) : 0f;

        // 5. vertical damping
        var dump = -MathF.PI * d.dumperForceMultiplier * length * length * kdrag * tmp_y * MathF.Abs(tmp_y) * pf;
        if (air.Y < 0f) dump *= klift;

        // 6. attitude
        var uu = up.Y;
        var uf = forward.Y;
        var ur = right.Y;

        // 7. buffeting samples
        var vr = vibration(d.overspeedRollFactorVibratorId, dt);
        var vy = vibration(d.overspeedYawFactorVibratorId, dt);
        var vp = vibration(d.overspeedPitchFactorVibratorId, dt);

        // 8. overspeed speeds divide below; they may not fall to zero
        if (d.overspeedPitchFactorAtSpeed <= 0.1f) d.overspeedPitchFactorAtSpeed = 0.1f;
        if (d.overspeedRollFactorAtSpeed <= 0.1f) d.overspeedRollFactorAtSpeed = 0.1f;
        if (d.overspeedYawFactorAtSpeed <= 0.1f) d.overspeedYawFactorAtSpeed = 0.1f;

        // 9. forward speed filter
        overspeed_tmp_z_filtered = GAircraftDropPointVelocity
            ? 0f
            : overspeed_tmp_z_filtered * (1f - overspeed_tmp_z_filter) + overspeed_tmp_z_filter * tmp_z;

        // 10. overspeed factors
        var zAbs = MathF.Abs(overspeed_tmp_z_filtered);
        var oP = OverspeedFactor(zAbs, d.overspeedPitchFactorExponent, d.overspeedPitchFactorOffsetSpeed,
            d.overspeedPitchFactorAtSpeed, d.overspeedPitchFactorMin, d.overspeedPitchFactorMax);
        var oY = OverspeedFactor(zAbs, d.overspeedYawFactorExponent, d.overspeedYawFactorOffsetSpeed,
            d.overspeedYawFactorAtSpeed, d.overspeedYawFactorMin, d.overspeedYawFactorMax);
        var oR = OverspeedFactor(zAbs, d.overspeedRollFactorExponent, d.overspeedRollFactorOffsetSpeed,
            d.overspeedRollFactorAtSpeed, d.overspeedRollFactorMin, d.overspeedRollFactorMax);

        // 11. climb reduction: the faster the rotor climbs (in the collective's sense), the less it lifts
        var collective = d.throttleBiasOffset + thr;
        var e = (tmp_y > 0f && collective > 0f) || (tmp_y < 0f && collective < 0f) ? MathF.Abs(tmp_y) : -MathF.Abs(tmp_y);
        var speedReduction = MathF.Pow(d.climbReductionWithSpeed, MathF.Abs(tmp_xz) / d.climbReductionWithSpeedAtSpeed);
        var climb = MathF.Min(0.005f,
            speedReduction * MathF.Pow(d.climbReductionWithVerticalSpeed, e / d.climbReductionWithVerticalSpeedAtSpeed));

        // 12. further factors
        var cs = MathF.Min(0.1f, speedReduction);
        var pm = MathF.Min(0.1f, d.pitchReductionWithMassFactor);
        var rm = MathF.Min(0.1f, d.rollReductionWithMassFactor);
        var rk = d.rollReductionWithSpeedSmooth;
        var rs = MathF.Pow(d.rollReductionWithSpeed,
            MathF.Pow(MathF.Abs(tmp_xz), rk) / MathF.Pow(d.rollReductionWithSpeedAtSpeed, rk));
        var rollRate = Node.InverseTransformDirection(body.AngularVelocity).Z;

        // 13. raw terms
        var common = d.throttleBiasMultiplier * mass * g * collective * climb;
        var pitch = mass * (d.overspeedPitchFactorVibration * vp + d.overspeedPitchFactorMultiplier) * (oP + d.overspeedPitchFactorOffsetValue)
                    + (f - 0.5f) * 20f * 55.5f * (cs * 20f)
                    - uf * mass * pm;
        var roll = mass * ur * rm * rs
                   + (s - 0.5f) * 100f * 1.9f * (cs * 20f)
                   + pf * uu * uu * uu * mass * (d.overspeedRollFactorVibration * vr + d.overspeedRollFactorMultiplier)
                   * (oR + d.overspeedRollFactorOffsetValue) * Mathf.Sign(d.overspeedRollFactor);
        var j = d.rollReductionWithRollSpeedSmooth;
        var q = MathF.Pow(d.rollReductionWithRollSpeed + 1f,
            MathF.Pow(MathF.Abs(rollRate), j) / MathF.Pow(d.rollReductionWithRollSpeedAtSpeed, j)) - 1f;
        if (rollRate > 0f && roll < 0f) roll += mass * q;
        if (rollRate <= 0f && roll > 0f) roll -= mass * q;
        roll = Mathf.Clamp(roll, -0.1f * mass, 0.1f * mass);
        var yaw = pf * mass * (d.overspeedYawFactorVibration * vy + d.overspeedYawFactorMultiplier) * (oY + d.overspeedYawFactorOffsetValue)
                  + d.yawForceMultiplier * (rud - 0.5f);

        // 14. filtering on the aircraft; a bad sample is dropped rather than kept for ever
        var cm = engine_force_common_filtered = Filtered(common, d.commonFilter, engine_force_common_filtered);
        var p = engine_force_pitch_filtered = Filtered(pitch, d.pitchFilter, engine_force_pitch_filtered);
        var r = engine_force_roll_filtered = Filtered(roll, d.rollFilter, engine_force_roll_filtered);
        var y = engine_force_yaw_filtered = Filtered(yaw, d.yawFilter, engine_force_yaw_filtered);
        var dm = engine_force_dumper_filtered = Filtered(dump, d.dumperFilter, engine_force_dumper_filtered);

        // 15. quadrant loads; the fore/aft offset shifts load either way, the side offset only for negative values
        var p6 = pv * d.basicRotorProjectedVelocityMultiplier / 6f;
        var o = d.throttleForwardRearOffset;
        var l = d.throttleLeftRightOffset;
        var cFront = o > 0f ? (1f + o) * cm : cm;
        var cBack = o < 0f ? (1f - o) * cm : cm;
        var cLeft = l < 0f ? (1f + l) * cm : cm;
        var cRight = l < 0f ? (1f - l) * cm : cm;
        var front = Mathf.Clamp(dm + pf * (d.basicRotorProjectedVelocityForwardOffset + p6) * (p + cFront), -100f * mass, 100f * mass);
        var back = Mathf.Clamp(dm + pf * (d.basicRotorProjectedVelocityRearOffset + p6) * (cBack - p), -100f * mass, 100f * mass);
        var left = Mathf.Clamp(dm + pf * (d.basicRotorProjectedVelocityLeftOffset + p6) * (r + cLeft), -150f * mass, 150f * mass);
        var rightLoad = Mathf.Clamp(dm + pf * (d.basicRotorProjectedVelocityRightOffset + p6) * (cRight - r), -150f * mass, 150f * mass);

        // 16. air density
        var kd = MathF.Pow(airdensity / d.basicRotorAirdensityBias, d.basicRotorAirdensityExp);

        // 17. forces, not scaled by the simulation scale
        if (simulationForcesActive)
        {
            var arm = d.basicRotorBladeForcePoint * length;
            body.AddForceAtPosition(up * kd * front, rotorPosition + forward * arm);
            body.AddForceAtPosition(up * kd * back, rotorPosition - forward * arm);
            body.AddForceAtPosition(up * kd * left, rotorPosition - right * arm);
            body.AddForceAtPosition(up * kd * rightLoad, rotorPosition + right * arm);
            body.AddForceAtPosition(right * (-kd) * engine_force_yaw_filtered, rotor.TransformPoint(d.basicRotorTailOffset));
        }

        // 18. angular damping, every step
        body.AngularVelocity *= (100f - pv * d.basicRotorProjectedVelocityMultiplier) / 105f;

        // 19. overspeed shake
        var yawShake = oY + d.overspeedYawFactorOffsetValue;
        var pitchShake = oP + d.overspeedPitchFactorOffsetValue;
        if (MathF.Abs(yawShake) > 0.1f || MathF.Abs(pitchShake) > 0.1f)
        {
            body.Velocity += Node.Right * yawShake * (d.overspeedYawFactorVibration * vy)
                             + Node.Up * pitchShake * (d.overspeedPitchFactorVibration * vp);
        }

        // 20. rpm figure for sound and animation
        d.drive_rpm = pf * d.theoreticalTargetRpms *
                      (1f + d.basicRotorVariationMultiplier * tmp_y /
                          (d.overspeedYawFactorAtSpeed + d.overspeedRollFactorAtSpeed + d.overspeedPitchFactorAtSpeed));
    }

    /// <summary>How far past its threshold speed the rotor runs, in Min..Max (Min at low speed).</summary>
    internal static float OverspeedFactor(float speed, float exponent, float offsetSpeed, float atSpeed, float min, float max) =>
        Mathf.Clamp(MathF.Abs(MathF.Pow(exponent, MathF.Max(0f, speed + offsetSpeed) / atSpeed) - 1f), min, max);

    private static float Filtered(float raw, float filter, float previous)
    {
        var value = raw * filter + previous * (1f - filter);
        return float.IsNaN(value) ? 0f : value;
    }
}
