/*
 * Turns attitude, flight path, pointer position and the direction of a target node into control
 * commands, once per fixed step. Start binds the aircraft and the target; FixedUpdate then clears
 * the read-out values, lets RunMode pick one mode method by type, and writes the read-out from
 * what that method left in the fields. The modes share a few small laws, and the auto_ fields keep
 * their filter and hold state between steps, also when type changes. Results leave by two routes,
 * the named GPivot values and the aircraft's own input fields, and the modes differ in which they
 * write.
 */
using System.Globalization;
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using PlatformInput = Skyward.Platform.Input.Input;

namespace Skyward.Game.Flight;

/// <summary>
/// Optional companion of <see cref="GAircraft"/> on the aircraft's root. Every fixed step it either mirrors the
/// control channels into the named values "cailerons", "celevator", "crudder" and "cthrottle" (so cockpit sticks
/// and levers can follow them), or acts as one of a few simple autopilots and pointer-steering schemes:
/// proportional laws on the Euler angles, the flight-path angle and the height, with first-order filters.
/// </summary>
public class GAircraftController : Component
{
    /// <summary>
    /// The values airplane_goto, airplaned_goto and airplanep_goto run one shared method, which
    /// tells them apart again. bypass has no case of its own: it falls to the default branch of
    /// RunMode, as does a number outside this list.
    /// </summary>
    public enum TAircraftControllerType
    {
        bypass = 0,
        helicopter_autolevel = 1,
        airplane_autolevel = 2,
        airplane_goto = 3,
        airplaned_goto = 4,
        airplane2_goto = 5,
        airplaned = 6,
        airplane_fast_autolevel = 7,
        basic_touch_control = 8,
        airplanep_goto = 9,
    }

    /// <summary>
    /// Readers find the pivots by these strings, so changing one breaks the link without a compile
    /// error.
    /// </summary>
    public const string AileronsPivot = "cailerons";
    public const string ElevatorPivot = "celevator";
    public const string RudderPivot = "crudder";
    public const string ThrottlePivot = "cthrottle";

    private static readonly Flow.BilingualText ReadoutPrefix = new(
        "AUTOPILOT / AUTOLEVEL / this module is still in alpha state, use with caution!: (",
        "自动驾驶 / 自动调平 / 此模块仍处于测试阶段，请谨慎使用！: (");

    public GAircraft? aircraft;
    public TAircraftControllerType type = TAircraftControllerType.bypass;
    public Node? target;
    public string targetNodeName = "Name of the node to fly to; none is bound while this text stays";
    /// <summary>
    /// Bounds the target's elevation before pitchMultiplier is applied, so with the defaults the
    /// target adds at most 25 × 2 = 50° to the pitch command.
    /// </summary>
    public float pitchLimit = 25f;
    public float pitchMultiplier = 2f;
    public float yawLimit = 55f;
    public float yawMultiplier = 1.5f;
    /// <summary>
    /// Scales the roll gain in AirplaneGoto as rollLimit / 45 and does not bound an angle: 45 gives
    /// 0.01 per degree, 90 gives 0.02.
    /// </summary>
    public float rollLimit = 45f;
    public float rollMultiplier = 1.5f;
    public float auto_ailerons;
    public float auto_ailerons_filtered;
    /// <summary>
    /// Share of the new command taken in per step. At 0.01 a steady command is about 63 % reached
    /// after 100 steps, so the response time depends on the step length.
    /// </summary>
    public float auto_ailerons_filter_coeficient = 0.01f;
    public float auto_elevator;
    public float auto_elevator_filtered;
    public float auto_elevator_filter_coeficient = 0.01f;
    public float auto_rudder;
    public float auto_rudder_filtered;
    public float auto_rudder_filter_coeficient = 0.01f;
    /// <summary>
    /// Heading carried from step to step by HoldHeading; unwrapping can leave it outside ±180.
    /// </summary>
    public float auto_rudder_target;
    public float auto_throttle;
    public float auto_throttle_filtered;
    public float auto_throttle_filter_coeficient = 0.01f;
    public float auto_throttle_target;

    // the values shown in the read-out: target bearing and elevation, and the attitude used this step
    private float _bearing;
    private float _elevation;
    private Vector3 _attitude;
    /// <summary>
    /// Set at the first step without an aircraft and not cleared again, so the error is logged once
    /// and not at every step.
    /// </summary>
    private bool _missingAircraftLogged;

    protected override void Start()
    {
        aircraft = Node.GetComponent("GAircraft") as GAircraft;
        var found = Skyward.Platform.Core.Node.Find(targetNodeName);
        // A target assigned beforehand is kept when no node has the name.
        if (found != null) target = found;
    }

    protected override void FixedUpdate()
    {
        // Cleared first because a mode may set none of these: pointer steering, or a goto mode
        // without a target, then shows zeros and not an earlier step's values.
        _bearing = 0f;
        _elevation = 0f;
        _attitude = Vector3.Zero;

        var a = aircraft;
        if (a != null)
        {
            RunMode(a);
        }
        else if (!_missingAircraftLogged)
        {
            // a controller without its aircraft has nothing to steer; it only keeps its read-out
            _missingAircraftLogged = true;
            Log.Error("No aircraft.");
        }

        WriteReadout();
    }

    private void RunMode(GAircraft a)
    {
        switch (type)
        {
            case TAircraftControllerType.helicopter_autolevel:
                HelicopterAutolevel(a);
                break;
            case TAircraftControllerType.airplane_autolevel:
                AirplaneAutolevel(a);
                break;
            case TAircraftControllerType.airplane_goto:
            case TAircraftControllerType.airplaned_goto:
            case TAircraftControllerType.airplanep_goto:
                AirplaneGoto(a);
                break;
            case TAircraftControllerType.airplane2_goto:
                Airplane2Goto(a);
                break;
            case TAircraftControllerType.airplaned:
                PointerSteering(a);
                break;
            case TAircraftControllerType.airplane_fast_autolevel:
                FastAutolevel(a);
                break;
            case TAircraftControllerType.basic_touch_control:
                TouchControl(a);
                break;
            default:
                // Mirrors only: the aircraft's inputs are read here and not changed.
                GPivot.setAnyPivot(AileronsPivot, a.inputAilerons_output);
                GPivot.setAnyPivot(ElevatorPivot, a.inputElevator_output);
                GPivot.setAnyPivot(RudderPivot, a.inputRudder_output);
                GPivot.setAnyPivot(ThrottlePivot, a.inputThrottle_output);
                break;
        }
    }

    // ------------------------------------------------------------------ modes

    private void HelicopterAutolevel(GAircraft a)
    {
        var e = MappedEuler();
        _attitude = e;
        HoldHeading(e.Y, 0.1f);
        HoldHeight();
        // Commands run from 0 to 1 with 0.5 as neutral. At 0.01 per degree a roll of 10° gives 0.6
        // and 50° reaches the limit; the rudder gain of 0.4 gets there at 1.25° of heading error.
        auto_ailerons = Mathf.Clamp01(e.Z * 0.01f + 0.5f);
        auto_elevator = Mathf.Clamp01(e.X * 0.01f + 0.5f);
        auto_rudder = Mathf.Clamp01((auto_rudder_target - e.Y) * 0.4f + 0.5f);

        // The pivots come before the inputs because the throttle pivot needs inputThrottle_output
        // as it was before this method overwrites it.
        GPivot.setAnyPivot(AileronsPivot, 0.2f * auto_ailerons + 0.8f * a.inputAilerons_output);
        GPivot.setAnyPivot(ElevatorPivot, 0.2f * auto_elevator + 0.8f * a.inputElevator_output);
        GPivot.setAnyPivot(RudderPivot, 0.2f * auto_rudder + 0.8f * a.inputRudder_output);
        GPivot.setAnyPivot(ThrottlePivot, 0.4f * auto_throttle + 0.6f * a.inputThrottle_output);

        a.inputAilerons_internal = 0.2f * auto_ailerons + 0.8f * a.inputAilerons_output;
        a.inputElevator_internal = 0.2f * auto_elevator + 0.8f * a.inputElevator_output;
        a.inputRudder_internal = 0.2f * auto_rudder + 0.8f * a.inputRudder_output;
        // Unlike the other channels, throttle goes straight to the output, which also feeds back
        // into the mix, and it adds the internal and aft terms that the pivot leaves out.
        a.inputThrottle_output = 0.4f * auto_throttle + 0.6f * (a.inputThrottle_output + a.inputThrottle_internal + a.kThrottle_aft);
    }

    private void AirplaneAutolevel(GAircraft a)
    {
        var e = MappedEuler();
        // The path angle replaces the nose pitch, so the law levels the path flown and not the
        // fuselage. Without a usable velocity the Euler pitch stays in e.X.
        if (FlightPathAngle(out var gamma)) e.X = gamma;
        _attitude = e;
        HoldHeading(e.Y, 0.01f);
        HoldHeight();
        auto_ailerons = Mathf.Clamp01(e.Z * 0.01f + 0.5f);
        // A level path commands 0.65. At 0.1 per degree a 2° descent gives 0.85, 3.5° reaches 1,
        // and a climb of 6.5° reaches 0.
        auto_elevator = Mathf.Clamp01(e.X * 0.1f + 0.65f);
        auto_rudder = Mathf.Clamp01((auto_rudder_target - e.Y) * 0.1f + 0.5f);
        FilterCommands();
        // This mode writes pivots only and leaves the aircraft's input fields alone.
        PublishAirplane(a, 0.4f * auto_throttle_filtered + 0.6f * a.inputThrottle_output);
    }

    private void AirplaneGoto(GAircraft a)
    {
        // Without a target the pivots, the inputs and the gear and flap flags keep their last
        // values.
        if (target == null) return;
        TargetAngles(target.Position - Node.Position);
        var e = MappedEuler();
        if (FlightPathAngle(out var gamma)) e.X = gamma;
        _attitude = e;
        // e.X is negative in a climb, so the sum reaches zero when the climb angle is
        // pitchMultiplier times the limited elevation: a target 10° up asks for a 20° climb at the
        // default of 2.
        var pitchCommand = Mathf.NormalizeAngle180(e.X + pitchMultiplier * Mathf.Clamp(_elevation, -pitchLimit, pitchLimit));
        // A bearing of 20° adds 30° by default, so with level wings the aileron command below
        // becomes 0.8, and it returns to 0.5 at a roll of −30°.
        var rollCommand = e.Z + yawMultiplier * Mathf.Clamp(_bearing, -yawLimit, yawLimit);
        HoldHeading(e.Y, 0.01f);
        HoldHeight();
        auto_ailerons = Mathf.Clamp01(rollLimit / 45f * 0.01f * rollCommand + 0.5f);
        auto_elevator = Mathf.Clamp01(pitchCommand * 0.1f + 0.65f);
        auto_rudder = Mathf.Clamp01((auto_rudder_target - e.Y) * 0.1f + 0.5f);
        FilterCommands();

        // For airplaned_goto the commands are still computed and shown in the read-out, but only
        // the gear and flap flags below reach the aircraft.
        if (type != TAircraftControllerType.airplaned_goto)
        {
            PublishAirplane(a, 1f);
            a.inputThrottle_output = 1f;
            if (type == TAircraftControllerType.airplanep_goto)
            {
                // Has to follow PublishAirplane, whose mix it reads back. That mix contains the
                // output itself, so per step the ailerons go 20 % and the elevator 70 % of the way
                // to the filtered command, if nothing else changes the outputs.
                a.inputAilerons_output = GPivot.getAnyPivot(AileronsPivot);
                a.inputElevator_output = GPivot.getAnyPivot(ElevatorPivot);
                a.inputRudder_output = GPivot.getAnyPivot(RudderPivot);
            }
        }

        var slow = a.speed <= 100f;
        a.inputGears_internal_enabled = slow;
        a.inputFlaps_internal_enabled = slow;
    }

    private void Airplane2Goto(GAircraft a)
    {
        if (target == null) return;
        // The target must exist, but its angles only feed the read-out; the pointer does the
        // steering.
        TargetAngles(target.Position - Node.Position);
        var raw = Node.EulerAngles;
        _attitude = raw;
        var (width, height, pointer) = Screen();
        // Saturates with the pointer 8 % of the width from the centre. At 2 % mx is 0.03, which
        // adds 0.03 × 420 = 12.6° to the roll; from level wings that gives an aileron command of
        // 0.71.
        var mx = Mathf.Clamp((pointer.X - width / 2f) / width * 1.5f, -0.12f, 0.12f);
        var r = Mathf.Clamp(Mathf.NormalizeAngle180(raw.Z + mx * 140f * 3f), -15f, 15f);
        LevelWings(a, r, raw.Z);
        // Saturates at 20 % of the height from the centre, where 0.3 × 280 = 84° is added to the
        // pitch and HoldPitch cuts the sum to 45°.
        var my = Mathf.Clamp((pointer.Y - height / 2f) / height * 1.5f, -0.3f, 0.3f);
        HoldPitch(a, my * 140f * 2f + raw.X);
        a.inputRudder_internal = 0.5f * (mx * 1.2f + 0.5f) + 0.5f * a.inputRudder_internal;
    }

    private void FastAutolevel(GAircraft a)
    {
        // With no target the direction is that of the world origin; either way it only reaches the
        // read-out.
        TargetAngles(target != null ? target.Position - Node.Position : -Node.Position);
        var raw = Node.EulerAngles;
        _attitude = raw;
        var r = Mathf.Clamp(Mathf.NormalizeAngle180(raw.Z), -15f, 15f);
        LevelWings(a, r, raw.Z);
        HoldPitch(a, raw.X);
        // Moves the rudder half way to 0.5 each step: 0.9 becomes 0.7, then 0.6.
        a.inputRudder_internal = 0.5f * a.inputRudder_internal + 0.25f;
    }

    private void PointerSteering(GAircraft a)
    {
        var (width, height, pointer) = Screen();
        // The elevator gets its full 0 to 1 range, reached a quarter of the height from the
        // centre. The ailerons below stay within 0.35 to 0.65, reached at 7.5 % of the width.
        var y = MathF.Min((pointer.Y - height / 2f) / height * 2f, 0.5f);
        a.inputElevator_internal = 0.5f * (MathF.Max(y, -0.5f) + 0.5f) + 0.5f * a.inputElevator_internal;
        var x = MathF.Min((pointer.X - width / 2f) / width * 2f, 0.15f);
        a.inputAilerons_internal = 0.5f * (MathF.Max(x, -0.15f) + 0.5f) + 0.5f * a.inputAilerons_internal;
        a.inputThrottle_output = PlatformInput.GetMouseButton(0) ? 1f : 0f;
    }

    private void TouchControl(GAircraft a)
    {
        var (width, height, pointer) = Screen();
        var y = MathF.Min((pointer.Y - height / 2f) / height * 4f, 0.5f);
        // Drives the output fields, where PointerSteering drives the internal ones. The gain of 4
        // gives full elevator an eighth of the height from the centre.
        a.inputElevator_output = 0.5f * (MathF.Max(y, -0.5f) + 0.5f) + 0.5f * a.inputElevator_output;
        var x = MathF.Min((pointer.X - width / 2f) / width * 2f, 0.5f);
        a.inputAilerons_output = 0.5f * (MathF.Max(x, -0.5f) + 0.5f) + 0.5f * a.inputAilerons_output;
        a.inputThrottle_output = PlatformInput.GetMouseButton(0) ? 1f : 0f;
    }

    // ------------------------------------------------------------------ shared laws

    /// <summary>Wings towards level from a roll command limited to ±15°, with the line the mouse schemes log.</summary>
    private void LevelWings(GAircraft a, float r, float roll)
    {
        // Maps ±15° to 0.25 to 0.75. Two lags follow: the slow filter, then an even blend with the
        // input's previous value.
        auto_ailerons = r / 15f * 0.25f + 0.5f;
        auto_ailerons_filtered = Filter(auto_ailerons_filtered, auto_ailerons_filter_coeficient, auto_ailerons);
        a.inputAilerons_internal = 0.5f * auto_ailerons_filtered + 0.5f * a.inputAilerons_internal;
        Log.Info(string.Join(" // ", Text(a.inputAilerons_internal), Text(auto_ailerons), Text(r), Text(roll)));
    }

    /// <summary>Elevator towards a pitch of <paramref name="p"/> degrees, limited to ±45°.</summary>
    private void HoldPitch(GAircraft a, float p)
    {
        p = Mathf.Clamp(Mathf.NormalizeAngle180(p), -45f, 45f);
        // Level pitch gives 0.75, and the ends at ±45° give 0 and 1.5.
        auto_elevator = p / 45f * 0.75f + 0.75f;
        auto_elevator_filtered = Filter(auto_elevator_filtered, auto_elevator_filter_coeficient, auto_elevator);
        a.inputElevator_internal = 0.5f * auto_elevator_filtered + 0.5f * a.inputElevator_internal;
    }

    /// <summary>Heading to hold: unwrapped to within ±180° of the heading, then drawn towards it with weight <paramref name="k"/>.</summary>
    private void HoldHeading(float heading, float k)
    {
        while (auto_rudder_target - heading > 180f) auto_rudder_target -= 360f;
        while (auto_rudder_target - heading < -180f) auto_rudder_target += 360f;
        // Unwrapping first makes the blend take the short way round. With target 170, heading −175
        // and k 0.1, the target becomes −190 and then −188.5, not a value on the far side of the
        // circle.
        auto_rudder_target = heading * k + auto_rudder_target * (1f - k);
    }

    /// <summary>Height to hold trails the node's height by 1 % a step; the throttle command stays in 0.2..0.8.</summary>
    private void HoldHeight()
    {
        var h = Node.Position.Y;
        // Sinking leaves the trailing target above the node and so raises the throttle: a gap of
        // 0.5 or less gives 0.2, a gap of 2 or more gives 0.8.
        auto_throttle_target = 0.99f * auto_throttle_target + 0.01f * h;
        auto_throttle = Mathf.Clamp((auto_throttle_target - h) * 0.4f, 0.2f, 0.8f);
    }

    /// <summary>
    /// Call it once per step, after all four commands are set, since each call advances the filter
    /// state.
    /// </summary>
    private void FilterCommands()
    {
        auto_ailerons_filtered = Filter(auto_ailerons_filtered, auto_ailerons_filter_coeficient, auto_ailerons);
        auto_elevator_filtered = Filter(auto_elevator_filtered, auto_elevator_filter_coeficient, auto_elevator);
        auto_rudder_filtered = Filter(auto_rudder_filtered, auto_rudder_filter_coeficient, auto_rudder);
        auto_throttle_filtered = Filter(auto_throttle_filtered, auto_throttle_filter_coeficient, auto_throttle);
    }

    /// <summary>
    /// The caller supplies the final throttle value, while ailerons and elevator are mixed here and
    /// the rudder pivot carries the aircraft's own output.
    /// </summary>
    private void PublishAirplane(GAircraft a, float throttle)
    {
        GPivot.setAnyPivot(AileronsPivot, 0.2f * auto_ailerons_filtered + 0.8f * a.inputAilerons_output);
        GPivot.setAnyPivot(ElevatorPivot, 0.7f * auto_elevator_filtered + 0.3f * a.inputElevator_output);
        GPivot.setAnyPivot(RudderPivot, a.inputRudder_output);
        GPivot.setAnyPivot(ThrottlePivot, throttle);
    }

    /// <summary>
    /// c is the weight of the new value: 0 freezes f, 1 passes x through.
    /// </summary>
    private static float Filter(float f, float c, float x) => f * (1f - c) + c * x;

    // ------------------------------------------------------------------ geometry

    /// <summary>The node's Euler angles (pitch, heading, roll), each mapped to −180..180.</summary>
    private Vector3 MappedEuler()
    {
        var e = Node.EulerAngles;
        return new Vector3(Map(e.X), Map(e.Y), Map(e.Z));
    }

    /// <summary>
    /// Only angles above 180 change, so 350 becomes −10; the input is expected in 0 to 360.
    /// </summary>
    private static float Map(float angle) => angle > 180f ? angle - 360f : angle;

    /// <summary>Angle of the body's velocity to the horizontal, negative when climbing; false while it does not move.</summary>
    private bool FlightPathAngle(out float gamma)
    {
        gamma = 0f;
        var body = aircraft?.body;
        if (body == null) return false;
        var v = body.Velocity;
        if (v.LengthSquared() < 1e-8f) return false;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        // straight up or down has no horizontal projection: the angle is then ±90°
        var angle = horizontal.LengthSquared() < 1e-12f ? 90f : Rotation.AngleBetween(v, horizontal);
        // The sign matches the Euler pitch that this angle replaces: equal forward and upward
        // speed gives −45.
        gamma = v.Y > 0f ? -angle : angle;
        return true;
    }

    /// <summary>Elevation and bearing of a direction: elevation positive upwards, bearing positive to the right.</summary>
    private void TargetAngles(Vector3 d)
    {
        var horizontal = new Vector3(d.X, 0f, d.Z);
        _elevation = 0f;
        _bearing = 0f;
        if (d.LengthSquared() < 1e-12f) return;
        var elevation = horizontal.LengthSquared() < 1e-12f ? 90f : Rotation.AngleBetween(d, horizontal);
        _elevation = d.Y > 0f ? elevation : -elevation;

        var f = Node.Forward;
        var forward = new Vector3(f.X, 0f, f.Z);
        // With the nose or the target straight up or down there is no horizontal direction to
        // compare, so the bearing stays 0.
        if (forward.LengthSquared() < 1e-12f || horizontal.LengthSquared() < 1e-12f) return;
        var bearing = Rotation.AngleBetween(forward, horizontal);
        // The Y part of the cross product tells the side: facing +Z, a target along +X gives +90.
        // A target exactly behind gives +180.
        _bearing = Vector3.Cross(forward, horizontal).Y >= 0f ? bearing : -bearing;
    }

    private static (float width, float height, Vector2 pointer) Screen()
    {
        var services = Engine.Current.Services;
        // The floor of 1 keeps the callers' divisions by width and height from dividing by zero.
        return (MathF.Max(1, services.ScreenWidth), MathF.Max(1, services.ScreenHeight), PlatformInput.MousePosition);
    }

    // ------------------------------------------------------------------ read-out

    private void WriteReadout()
    {
        var rig = Node.GetComponent<FlightAux.GSCameraAux>();
        if (rig?.autopilotmeter == null) return;
        var heading = _attitude.Y;
        // The prefix already opens the bracket that closes after the elevation. The auto_ values
        // may stem from an earlier step if this mode did not compute them.
        rig.setAutopilotText(ReadoutPrefix.Current + Text(_bearing) + ", " + Text(_elevation) + ") (" + Text(_attitude.X) + ", " +
                             Text(_attitude.Y) + ", " + Text(_attitude.Z) + ") -- " + Text(auto_ailerons) + ", " +
                             Text(auto_elevator) + "; " + Text(auto_rudder_target) + " == " + Text(heading));
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
