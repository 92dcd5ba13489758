using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Clock = Skyward.Platform.Time.Time;
using PlatformInput = Skyward.Platform.Input.Input;

namespace Skyward.Game.Flight;

/// <summary>
/// The drive stage: every engine, propeller, rotor, tail rotor and oscillator turns its power channel into engine
/// speed, its engine speed into a force on the body, and publishes its shaft angle and speed as named values.
/// Component drives run first, then labelled drives, each in discovery order.
/// </summary>
public partial class GAircraft
{
    private const float ShaftWrapRevolutions = 3600000f;
    private const float RpmToTipSpeed = MathF.PI / 60f;

    // ------------------------------------------------------------------ drive scratch and results

    /// <summary>Sum of this step's drive outputs; 0 while crashed.</summary>
    public float total_engine_force;

    private float prop_v, prop_a, prop_a_l, prop_a_r, prop_a_b, prop_vn, prop_vnd, prop_s, prop_o;
    private MeshRenderer? engine_renderer;
    private int iLabeledSurfaceDriveDesc;
    private int iGDrive;

    /// <summary>Frame in which the engine-toggle key last flipped the drives (a press flips them once per frame).</summary>
    private int _engineToggleFrame = -1;

    /// <summary>"name" → "name.rpm", kept so the per-step publication does not build strings.</summary>
    private static readonly Dictionary<string, string> s_rpmPivotNames = new(StringComparer.Ordinal);

    internal static string RpmPivotName(string pivotId)
    {
        if (!s_rpmPivotNames.TryGetValue(pivotId, out var name))
        {
            name = pivotId + ".rpm";
            s_rpmPivotNames[pivotId] = name;
        }
        return name;
    }

    // ------------------------------------------------------------------ operations

    /// <summary>Neutral nitro, then every drive's shaft to 0 and its speed straight to the value of <paramref name="engine_throttle"/>.</summary>
    public void SetDrives(float engine_throttle)
    {
        kThrottle_ntr_multiplier = 1f;
        kThrottle_ntr_time = 0f;
        for (var i = 0; i < surfacedrives_count; i++) ResetDrive(surfacedrives[i], engine_throttle);
        for (var i = 0; i < labeled_surfacedrives_count; i++) ResetDrive(labeled_surfacedrives[i], engine_throttle);
    }

    private static void ResetDrive(GDrive drive, float engine_throttle)
    {
        drive.drive_shaft = 0f;
        drive.drive_rpm = drive.throttleRpmConversionRatio * engine_throttle;
    }

    /// <summary>One step of every drive, then the slow/fast blade model swap of the engine-speed markers.</summary>
    public void ProcessDrives()
    {
        total_engine_force = 0f;
        kineticsGroundEffectForce = 0f;

        var wind = GWindBasic.windAt(Node.Position) + vibrationGet();
        neg_windspeed = wind; // within this stage it holds +wind + vibration
        // a press reads as "went down" in every fixed step of its frame; it flips the drives once
        var toggle = PlatformInput.GetKeyDown(inputThrottleKeyForEngineToggle) && _engineToggleFrame != Clock.FrameCount;
        if (toggle) _engineToggleFrame = Clock.FrameCount;

        for (iGDrive = 0; iGDrive < surfacedrives_count; iGDrive++)
        {
            var d = surfacedrives[iGDrive];
            if (d != null) ProcessDrive(d, d.ElementNode, false, toggle, wind);
        }
        for (iLabeledSurfaceDriveDesc = 0; iLabeledSurfaceDriveDesc < labeled_surfacedrives_count; iLabeledSurfaceDriveDesc++)
        {
            var d = labeled_surfacedrives[iLabeledSurfaceDriveDesc];
            if (d != null) ProcessDrive(d, d.node, true, toggle, wind);
        }

        ProcessEngineSpeedMarkers();
    }

    private void ProcessDrive(GDrive d, Node node, bool labeled, bool toggle, Vector3 wind)
    {
        tmp_transform = node;
        var dt = Clock.FixedDeltaTime;
        var scale = globalSimulationScale;
        var position = node.Position;

        // remembered position, filtered; only this step's delta velocity uses the filtered value
        var k = kineticsSurfaceDeltaFilter * scale;
        d.lastPosition = d.lastPosition * (1f - k) + position * k;

        if (toggle) d.powered = !d.powered;

        tmp_v = DriveAirVelocity(d, position, wind, dt);

        var type = d.type;
        var t = DriveChannel(d.powerControlBy, d.powerControlByPivot,
            type is GDrive.TDriveType.tailrotor or GDrive.TDriveType.right_rotor2 ? inputRudder_output : inputThrottle_output);
        var f = DriveChannel(d.powerCyclicForwardControlBy, d.powerCyclicForwardControlByPivot, inputElevator_output);
        var s = DriveChannel(d.powerCyclicSideControlBy, d.powerCyclicSideControlByPivot, inputAilerons_output);

        var filter = d.throttleRpmConversionFilter;
        var ratio = d.throttleRpmConversionRatio;
        switch (type)
        {
            case GDrive.TDriveType.rotor:
            case GDrive.TDriveType.tailrotor:
                // the power value sets the blade pitch below, not the speed; a stopped engine runs down
                d.drive_rpm = (1f - filter) * d.drive_rpm + filter * (d.powered ? d.throttleMax * ratio : 0f);
                break;
            case GDrive.TDriveType.rotor_basic:
                if (labeled) ProcessBasicRotor((LabeledSurfaceDriveDesc)d, node, f, s);
                break;
            case GDrive.TDriveType.forward_rotor2:
            case GDrive.TDriveType.up_rotor2:
            case GDrive.TDriveType.right_rotor2:
                break;
            default:
                // the engine switch (F4) stops every engine, not only a helicopter's: a stopped engine runs down
                d.drive_rpm = (1f - filter) * d.drive_rpm +
                              (d.powered ? kThrottle_ntr_multiplier * ratio * filter * EngineSetting(d, t) : 0f);
                break;
        }

        if (globalRenderForceVectors && d.lineRenderer != null)
        {
            var hot = type is GDrive.TDriveType.rotor or GDrive.TDriveType.tailrotor || t > 1f;
            d.lineRenderer.SetColors(Color.Blue, hot ? Color.Yellow : Color.Red);
        }

        DriveOutput(d, node, t, f, s);

        // shaft bookkeeping and publication
        d.drive_shaft += d.drive_rpm / 60f * dt;
        if (d.drive_shaft > ShaftWrapRevolutions) d.drive_shaft -= ShaftWrapRevolutions;
        if (isCrashed)
        {
            d.drive_rpm = 0f;
            d.drive_shaft = 0f;
        }
        PublishShaft(d);

        total_engine_force = isCrashed ? 0f : total_engine_force + d.drive_output;

        if (simulationForcesActive) ApplyDriveForces(d, node, position);

        if (type == GDrive.TDriveType.rotor) GyroscopicStiffness(d, node);

        if (globalRenderForceVectors && d.lineRenderer != null)
            ElementVisuals.DrawForce(d.lineRenderer, tmp_lineRenderer_material, 0.5f * scale, position, position);

        d.lastPosition = position;
    }

    /// <summary>The drive's motion through the air by the aircraft's velocity method, divided by the simulation scale.</summary>
    private Vector3 DriveAirVelocity(GDrive d, Vector3 position, Vector3 wind, float dt)
    {
        if (GAircraftDropPointVelocity) return Vector3.Zero;
        var v = kineticsSurfaceMethod switch
        {
            TSurfaceMethod.rigidbodyGetPointVelocity => PointVelocity(position) - wind,
            TSurfaceMethod.rigidbodyGetPointVelocityWithPropwash => PointVelocity(position) - wind + DrivePropwashTerm(),
            TSurfaceMethod.deltaFiltered => (position - d.lastPosition) / dt - wind,
            _ => (position - d.lastPosition) / dt - wind + DrivePropwashTerm(),
        };
        return v / globalSimulationScale;
    }

    /// <summary>The wash left on the aircraft by the previous step (surfaces or trails), blowing along the nose.</summary>
    private Vector3 DrivePropwashTerm() =>
        kineticsPropwash_internal > 0f ? kineticsPropwash_internal * Node.Forward * tmp_propWashFactor : Vector3.Zero;

    /// <summary>The value of a drive's power or cyclic channel; out-of-range controls read the default channel.</summary>
    private float DriveChannel(GDrive.TDrivePowerControlBy by, string pivotName, float defaultChannel) => by switch
    {
        GDrive.TDrivePowerControlBy.throttle => inputThrottle_output,
        GDrive.TDrivePowerControlBy.pivot => GPivot.getAnyPivot(pivotName),
        GDrive.TDrivePowerControlBy.elevator => inputElevator_output,
        GDrive.TDrivePowerControlBy.ailerons => inputAilerons_output,
        GDrive.TDrivePowerControlBy.rudder => inputRudder_output,
        _ => defaultChannel,
    };

    /// <summary>Engine setting for a power value: idle..max over 0..1, max..afterburner above 1, the idle line below 0.</summary>
    internal static float EngineSetting(GDrive d, float t) =>
        t <= 1f
            ? d.throttleIdle + t * (d.throttleMax - d.throttleIdle)
            : d.throttleMax + (t - 1f) * (d.throttleAfterburner - d.throttleMax);

    /// <summary>Blade angle in degrees → angle of the flow to the blade, in radians.</summary>
    private static float FlowAngle(float bladeAngleDegrees) => MathF.PI / 2f - bladeAngleDegrees * Mathf.Deg2Rad;

    private void DriveOutput(GDrive d, Node node, float t, float f, float s)
    {
        prop_v = d.drive_rpm * d.bladeLength * RpmToTipSpeed;
        prop_s = d.bladeLength * 0.5f * (d.bladeWidthMin + d.bladeWidthMax);
        prop_o = MathF.Cos(d.bladeAnglePitch * Mathf.Deg2Rad) * prop_s * d.bladeShapeCoefficient * kdrag * d.bladeNumber;

        switch (d.type)
        {
            case GDrive.TDriveType.propeller:
            {
                prop_a = FlowAngle(d.bladeAngleYaw);
                prop_vn = prop_v * MathF.Cos(prop_a);
                var forwardAirspeed = Vector3.Dot(Node.Forward, rigidbodyVelocity - neg_windspeed);
                // above the blades' pitch speed the static value is kept, not zero
                prop_vnd = prop_vn > forwardAirspeed ? prop_vn - forwardAirspeed : prop_vn;
                d.drive_output = prop_o * prop_vnd * prop_vnd;
                d.bladeWashSpeed = prop_vnd;
                break;
            }
            case GDrive.TDriveType.tailrotor:
                prop_a = FlowAngle(d.bladeAngleYaw * (0.5f - t));
                prop_vn = prop_vnd = prop_v * MathF.Cos(prop_a);
                d.drive_output = prop_o * prop_vnd * MathF.Abs(prop_vnd);
                d.bladeWashSpeed = 0f;
                break;
            case GDrive.TDriveType.rotor:
            {
                var c = (t - 0.5f + d.rotorCollectiveBias) * d.rotorCollectiveCoefficient;
                var cf = (f - 0.5f) * d.rotorCyclicForwardCoefficient;
                var cs = (s - 0.5f) * d.rotorCyclicSideCoefficient;
                prop_a = FlowAngle(d.bladeAngleYaw * (c + cf));
                prop_a_b = FlowAngle(d.bladeAngleYaw * (c - cf));
                prop_a_l = FlowAngle(d.bladeAngleYaw * (c + cs));
                prop_a_r = FlowAngle(d.bladeAngleYaw * (c - cs));
                var mean = (prop_a + prop_a_b + prop_a_l + prop_a_r) * 0.25f;
                var cosMean = MathF.Cos(mean);
                prop_vn = prop_vnd = prop_v * cosMean;
                d.drive_output = prop_o * prop_vnd * MathF.Abs(prop_vnd);
                // a rotor exactly at the probed ground height adds nothing rather than an infinity
                var clearance = node.Position.Y - yPositionOfGround;
                if (clearance != 0f) kineticsGroundEffectForce += prop_vn / clearance;
                var filter = d.throttleRpmConversionFilter;
                d.drive_rpm = (1f - filter) * d.drive_rpm +
                              filter * ((d.powered ? d.throttleMax * d.throttleRpmConversionRatio : 0f) - d.rotorAutorotationCoefficient * d.drive_output * cosMean);
                d.bladeWashSpeed = 0f;
                break;
            }
            case GDrive.TDriveType.sin:
            case GDrive.TDriveType.cos:
                d.drive_output = 0f;
                d.bladeWashSpeed = 0f;
                break;
            case GDrive.TDriveType.rotor_basic:
            case GDrive.TDriveType.forward_rotor2:
            case GDrive.TDriveType.up_rotor2:
            case GDrive.TDriveType.right_rotor2:
                break;
            default:
                // basic, turbofan and values outside the table
                d.drive_output = d.drive_rpm;
                break;
        }
    }

    private static void PublishShaft(GDrive d)
    {
        var id = d.shaftOutputPivotId;
        if (string.IsNullOrEmpty(id)) return;
        switch (d.type)
        {
            case GDrive.TDriveType.cos:
                GPivot.setAnyPivot(id, MathF.Cos(d.drive_shaft));
                break;
            case GDrive.TDriveType.sin:
                GPivot.setAnyPivot(id, MathF.Sin(d.drive_shaft));
                break;
            default:
                GPivot.setAnyPivot(id, d.drive_shaft);
                GPivot.setAnyPivot(RpmPivotName(id), d.drive_rpm);
                break;
        }
    }

    private void ApplyDriveForces(GDrive d, Node node, Vector3 position)
    {
        if (body == null) return;
        var scale = globalSimulationScale;
        switch (d.type)
        {
            case GDrive.TDriveType.rotor_basic:
            case GDrive.TDriveType.forward_rotor2:
            case GDrive.TDriveType.up_rotor2:
            case GDrive.TDriveType.right_rotor2:
                return;
            case GDrive.TDriveType.tailrotor:
                body.AddForceAtPosition(node.Right * d.drive_output * scale, position);
                return;
            case GDrive.TDriveType.rotor:
            {
                var up = node.Up;
                var half = d.bladeLength * 0.5f;
                var forward = node.Forward * half;
                var right = node.Right * half;
                body.AddForceAtPosition(QuadrantLift(up, prop_a, scale), position + forward);
                body.AddForceAtPosition(QuadrantLift(up, prop_a_b, scale), position - forward);
                body.AddForceAtPosition(QuadrantLift(up, prop_a_l, scale), position - right);
                body.AddForceAtPosition(QuadrantLift(up, prop_a_r, scale), position + right);
                return;
            }
            default:
                body.AddForceAtPosition(node.Forward * d.drive_output * scale, position);
                return;
        }
    }

    /// <summary>Lift of one quarter of a rotor disc from its own flow angle; leaves that quadrant's speed in <c>prop_vnd</c>.</summary>
    private Vector3 QuadrantLift(Vector3 up, float flowAngle, float scale)
    {
        prop_vnd = prop_v * MathF.Cos(flowAngle);
        return up * (prop_o * 0.25f * prop_vnd * MathF.Abs(prop_vnd)) * scale;
    }

    /// <summary>A heavy rotor on a light aircraft resists changes of its axis: the body is turned back towards last step's axis.</summary>
    private void GyroscopicStiffness(GDrive d, Node node)
    {
        var mass = body?.Mass ?? 0f;
        var bladeMass = d.bladeMass * d.bladeNumber;
        d.rotorGyroscopicCoefficient = bladeMass / (bladeMass + mass);
        var c = d.rotorGyroscopicCoefficient;
        var up = node.Up;
        var q = Rotation.FromToRotation(up, d.rotorGyroscopicLastUp * c + up * (1f - c));
        tmp_q = Node.Rotation * q;
        Node.Rotation = tmp_q;
        d.rotorGyroscopicLastUp = node.Up;
    }

    /// <summary>Swaps slow-turning blade models for blurred discs by the engine speed their marker follows.</summary>
    private void ProcessEngineSpeedMarkers()
    {
        for (var i = 0; i < labeled_surfacemisc_count; i++)
        {
            var m = labeled_surfacemisc[i];
            if (m == null || !(m.lospeed || m.hispeed)) continue;
            engine_renderer = m.node.GetComponent<MeshRenderer>();
            if (engine_renderer == null) continue;
            var rpm = GPivot.getAnyPivot(RpmPivotName(m.pivotId));
            engine_renderer.Enabled = m.lospeed ? rpm < m.rpmThreshold : rpm >= m.rpmThreshold;
        }
    }
}
