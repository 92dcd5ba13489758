using System.Numerics;
using Skyward.Desktop.Tests.Headless;
using Skyward.Platform.Mathematics;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// Flies an aeroplane through a mission's tasks: a take-off run along the spawn heading, then one task after
/// another — through checkpoints and stars, through gates along their heading, drop runs over fires and zones,
/// an approach, flare and roll-out into a landing zone — keeping clear of the terrain ahead. The inner loops
/// (pitch, bank, sideslip, climb, speed) are the trainer circuit pilot's, with the plane's own speeds.
/// </summary>
internal sealed class FixedWingPilot
{
    private enum Phase { TakeOffRoll, Air, Flare, Rollout, Stopped }

    private readonly PilotState _s;
    private readonly PlaneProfile _p;
    private readonly TimelineRecorder _r;
    private readonly MissionPilot _mission;

    private Phase _phase = Phase.TakeOffRoll;
    private float _pitchCommand, _elevatorTrim, _aileronTrim, _rudderTrim, _throttleTrim = 0.6f, _bankCommand;
    private bool _gearUp;
    private bool _climbingOut = true;
    private Vector2 _rollOrigin;
    private double _now;
    private double _touchdownTime;
    private PilotTask? _entering;
    private bool _onLine;
    private float _runHeading;

    public FixedWingPilot(PilotState state, PlaneProfile profile, TimelineRecorder recorder, MissionPilot mission)
    {
        _s = state;
        _p = profile;
        _r = recorder;
        _mission = mission;
        _runHeading = state.StartHeading;
        _rollOrigin = new Vector2(state.StartPosition.X, state.StartPosition.Z);
    }

    public string PhaseName => _phase.ToString();

    public float CommandedAltitude { get; private set; }

    public void Fly(double time, PilotTask? task)
    {
        _now = time;
        switch (_phase)
        {
            case Phase.TakeOffRoll:
                TakeOffRoll(time);
                break;
            case Phase.Air:
                if (task == null) Loiter();
                else Air(time, task);
                break;
            case Phase.Flare:
                Flare(time, task);
                break;
            case Phase.Rollout:
                Rollout(time, task);
                break;
            case Phase.Stopped:
                _r.Want("throttle", 0f);
                _r.Want("brakes", 1f);
                _r.Want("elevator", 0.5f);
                _r.Want("ailerons", 0.5f);
                _r.Want("rudder", 0.5f);
                // a landing done, more to do: off again
                if (task != null && task.Kind != TaskKind.Land)
                {
                    _phase = Phase.TakeOffRoll;
                    _runHeading = _s.Heading;
                }
                break;
        }
    }

    // ------------------------------------------------------------------ ground

    private void TakeOffRoll(double time)
    {
        _r.Want("throttle", _p.FullThrottle);
        _r.Want("brakes", 0f);
        _r.Want("landingGears", 1f);
        HoldRoll(0f);
        SteerOnLine(_rollOrigin, _runHeading);
        if (_s.Speed >= _p.RotateSpeed)
        {
            HoldPitch(_p.RotatePitch);
            _pitchCommand = _p.RotatePitch;
        }
        else _r.Want("elevator", 0.5f);
        if (!_s.OnGround && _s.WheelHeight > 3f)
        {
            _phase = Phase.Air;
            _pitchCommand = _s.Pitch;
            _gearUp = false;
            _mission.Note(time, $"airborne at {_s.Speed:F1} m/s");
        }
    }

    /// <summary>Rudder (and nose wheel) onto a line on the ground.</summary>
    private void SteerOnLine(Vector2 origin, float heading)
    {
        if (_s.Speed < 4f)
        {
            _r.Want("rudder", 0.5f);
            return;
        }
        var (_, cross) = AlongCross(origin, heading);
        var wanted = Math.Clamp(-cross * 2f, -8f, 8f);
        var error = Mathf.DeltaAngle(_s.Heading, Mathf.NormalizeAngle360(heading + wanted));
        _r.Want("rudder", Mathf.Clamp01(0.5f + Math.Clamp(error * 0.08f - _s.YawRate * 0.05f, -0.5f, 0.5f)));
    }

    // ------------------------------------------------------------------ air

    private void Loiter()
    {
        FlyTo(_s.Here + PilotState.Direction(_s.Heading) * 500f, _s.GroundAt(_s.Position.X, _s.Position.Z) + 150f, _p.CruiseSpeed, 20f);
    }

    private void Air(double time, PilotTask task)
    {
        if (Recovering(time, task)) return;
        if (_climbingOut && _s.WheelHeight < 35f)
        {
            // straight ahead off the runway until clear of the ground; the task waits
            HoldAltitude(_s.Position.Y + 100f, _p.ClimbSpeed);
            FlyHeading(_runHeading, 5f);
            return;
        }
        switch (task.Kind)
        {
            case TaskKind.Land:
                Approach(time, task);
                return;
            case TaskKind.Via:
                FlyTo(new Vector2(task.Point.X, task.Point.Z), MathF.Max(task.Point.Y, _s.GroundAt(task.Point.X, task.Point.Z) + 30f), _p.CruiseSpeed, _p.MaxBank);
                return;
        }
        var target = new Vector2(task.Point.X, task.Point.Z);
        var heading = task.Heading ?? LineHeading(task);
        var altitude = task.Kind switch
        {
            TaskKind.Water or TaskKind.Crate => task.Point.Y + task.Height,
            _ => task.Point.Y,
        };
        var speed = task.Kind is TaskKind.Water or TaskKind.Crate or TaskKind.Gate ? _p.RunSpeed : _p.CruiseSpeed;
        if (task.Kind == TaskKind.Pass && task.Heading == null && _mission.RunHeadingFor(task) == null)
        {
            Pass(task, target, altitude, speed);
            return;
        }
        if (task.Kind == TaskKind.Gate && _p.PursueGates && PursueGate(task, target, heading, altitude, speed)) return;
        FlyAlong(task, target, heading, altitude, speed);
        if (task.Kind == TaskKind.Water) TryDropWater(time, task, target, heading);
        if (task.Kind == TaskKind.Crate) TryDropCrate(time, task, target, heading);
    }

    /// <summary>
    /// Through a volume from wherever the aircraft comes: straight at it until it points at it from a good way
    /// out, then along that line to it, at its height. Past it without it counting, round again.
    /// </summary>
    private void Pass(PilotTask task, Vector2 target, float altitude, float speed)
    {
        if (_passing != task)
        {
            _passing = task;
            _passLine = null;
        }
        var distance = (target - _s.Here).Length();
        var bearing = PilotState.HeadingOf(target.X - _s.Here.X, target.Y - _s.Here.Y);
        if (_passLine == null)
        {
            if (distance < 1500f && distance > 250f && MathF.Abs(Mathf.DeltaAngle(_s.Track, bearing)) < 20f && !InsideTurn(target, speed, _p.MaxBank))
                _passLine = bearing;
            else
            {
                FlyTo(target, altitude, speed, _p.MaxBank, arriveAt: altitude);
                return;
            }
        }
        var heading = _passLine.Value;
        var (along, cross) = AlongCross(target, heading);
        if (along > 80f && task.Label == "star")
        {
            _mission.Skip(task, _now);
            return;
        }
        if (along > 80f)
        {
            _passLine = null;
            FlyTo(target, altitude, speed, _p.MaxBank, arriveAt: altitude);
            return;
        }
        var margin = distance < 500f ? 10f : 22f;
        var floor = MathF.Max(_s.HighestBetween(_s.Here, target) + margin, _s.HighestAhead(_s.Track, _s.Speed * 6f) + MathF.Max(margin, 15f));
        var blend = Math.Clamp((distance - 250f) / 900f, 0f, 1f);
        var alt = MathF.Max(floor, altitude + (MathF.Max(altitude, floor + 10f) - altitude) * blend);
        CommandedAltitude = alt;
        HoldAltitude(alt, speed);
        TrackLine(heading, cross);
    }

    /// <summary>
    /// A fast aircraft's way through a gate seen from in front: straight at its centre, at its height, which
    /// leaves no sideways error at the gate however the aircraft came. Returns false (the line is flown
    /// instead) when the gate is behind, too close to turn onto, or would be crossed too far off its axis.
    /// </summary>
    private bool PursueGate(PilotTask task, Vector2 target, float heading, float altitude, float speed)
    {
        var (along, _) = AlongCross(target, heading);
        var bearing = PilotState.HeadingOf(target.X - _s.Here.X, target.Y - _s.Here.Y);
        var distance = (target - _s.Here).Length();
        if (_pursued == task)
        {
            // committed: on through it (the last few metres straight on), or past it and round again on the line
            if (along > 60f)
            {
                _pursued = null;
                return false;
            }
            if (along > -40f)
            {
                // the last few metres: wings level, straight on
                _lastBearingTask = null;
                HoldAltitude(MathF.Max(altitude, _s.HighestAhead(_s.Track, _s.Speed * 6f) + 15f), speed);
                _bankCommand = Mathf.MoveTowards(_bankCommand, 0f, 25f * PilotState.Dt);
                HoldRoll(_bankCommand);
                Coordinate();
                return true;
            }
        }
        else
        {
            if (along > -150f || MathF.Abs(Mathf.DeltaAngle(bearing, heading)) > 40f) return false;
            // a gate almost abeam at close range cannot be turned onto in time
            if (distance < 600f && MathF.Abs(Mathf.DeltaAngle(_s.Track, bearing)) > 60f) return false;
            _pursued = task;
        }
        var margin = distance > 900f ? MathF.Max(30f, _mission.Plan.CruiseHeight * 0.6f) : 8f;
        var floor = MathF.Max(_s.HighestBetween(_s.Here, target) + margin, _s.HighestAhead(_s.Track, _s.Speed * 6f) + MathF.Max(margin, 15f));
        var alt = MathF.Max(altitude, floor);
        CommandedAltitude = alt;
        if (distance > 1500f || alt > altitude) HoldAltitude(alt, speed);
        else
        {
            // the last of the way on a straight slope to the gate's height, arriving there a second early
            var toGo = distance / MathF.Max(_s.Speed, 30f);
            HoldClimb(Math.Clamp((alt - _s.Position.Y) / MathF.Max(toGo - 1f, 1f), -_p.MaxClimb * 1.5f, _p.MaxClimb), -15f, 18f);
            HoldSpeedWithThrottle(speed);
        }
        // proportional navigation: turn twice as fast as the line of sight to the gate turns, plus a little
        // towards it, so the turn is made early instead of chasing the gate sideways to the last moment
        var losRate = _lastBearingTask == task ? Mathf.DeltaAngle(_lastBearing, bearing) / PilotState.Dt : 0f;
        _lastBearing = bearing;
        _lastBearingTask = task;
        var rate = 2f * losRate + 0.2f * Mathf.DeltaAngle(_s.Track, bearing);
        var bank = MathF.Atan(MathF.Max(_s.Speed, 10f) * rate * Mathf.Deg2Rad / 9.81f) * Mathf.Rad2Deg;
        var limit = BankLimit(_p.MaxBank);
        _bankCommand = Mathf.MoveTowards(_bankCommand, Math.Clamp(bank, -limit, limit), 25f * PilotState.Dt);
        HoldRoll(_bankCommand);
        Coordinate();
        return true;
    }

    private PilotTask? _pursued, _lastBearingTask;
    private float _lastBearing;
    private PilotTask? _passing;
    private float? _passLine;

    /// <summary>
    /// Too low and sinking, or ground ahead above the aircraft: wings level, full power and climb, for three
    /// seconds at least and until well clear. Not on the last of a landing approach.
    /// </summary>
    private bool Recovering(double time, PilotTask task)
    {
        if (task.Kind == TaskKind.Land && _onLine) return false;
        var danger = (_s.WheelHeight < 12f && _s.ClimbRate < -3f && !_climbingOut) ||
                     _s.HighestAhead(_s.Track, _s.Speed * 4f, 30f) > _s.Position.Y - 5f;
        if (danger && _recoverUntil < time)
        {
            _recoverUntil = time + 3.0;
            _mission.Note(time, $"pull up: {_s.WheelHeight:F0} m up, sinking {-_s.ClimbRate:F1} m/s");
        }
        if (time > _recoverUntil) return false;
        if (danger) _recoverUntil = time + 1.0;
        _r.Want("throttle", _p.FullThrottle);
        HoldSpeedWithPitch(_p.ClimbSpeed * 0.9f, 3f, _p.RotatePitch + 4f);
        _bankCommand = Mathf.MoveTowards(_bankCommand, 0f, 30f * PilotState.Dt);
        HoldRoll(_bankCommand);
        Coordinate();
        return true;
    }

    private double _recoverUntil = double.NegativeInfinity;

    /// <summary>The heading a run over a task is flown on when the mission gives none: from where the pilot first took it up.</summary>
    private float LineHeading(PilotTask task)
    {
        if (_entering != task)
        {
            _entering = task;
            _onLine = false;
            _outbound = false;
            var target = new Vector2(task.Point.X, task.Point.Z);
            var plan = _mission.RunHeadingFor(task);
            _runHeading = task.Heading ?? plan ?? PilotState.HeadingOf(target.X - _s.Here.X, target.Y - _s.Here.Y);
        }
        return _runHeading;
    }

    private static float TurnRadius(float speed, float bank) => speed * speed / (9.81f * MathF.Tan(MathF.Max(5f, bank) * Mathf.Deg2Rad));

    /// <summary>Along-track and cross-track (right positive) distance of the aircraft from a line through <paramref name="origin"/>.</summary>
    private (float Along, float Cross) AlongCross(Vector2 origin, float heading)
    {
        var dir = PilotState.Direction(heading);
        var right = new Vector2(dir.Y, -dir.X);
        var d = _s.Here - origin;
        return (Vector2.Dot(d, dir), Vector2.Dot(d, right));
    }

    /// <summary>
    /// Onto the line through the task along its heading, then along it: steering at a point on the line ahead
    /// (further ahead the further off the line) joins it at a gentle angle from anywhere behind the task.
    /// Ahead of the task, or too close to join in time, the aircraft first flies out to a point well back
    /// along the line.
    /// </summary>
    private void FlyAlong(PilotTask task, Vector2 target, float heading, float altitude, float speed)
    {
        if (_entering != task) LineHeading(task);
        var (along, cross) = AlongCross(target, heading);
        var final = 200f;
        if (!_onLine && !JoinLine(target, heading, final, altitude)) return;
        // past the task without it counting, or too close and too far off to make it: out and round again
        if (along > 60f && task.Label == "star")
        {
            // a star missed is left: the mission does not need it
            _mission.Skip(task, _now);
            return;
        }
        if (along > 60f)
        {
            _onLine = false;
            _mission.Note(_now, $"round again for {task.Label}: {along:F0} m along, {cross:F0} m across");
            JoinLine(target, heading, final, altitude);
            return;
        }
        // near the task, hold the height asked; further out keep clear of what lies ahead
        var distance = MathF.Max(0f, -along);
        var margin = distance > 900f ? MathF.Max(30f, _mission.Plan.CruiseHeight * 0.6f) : 8f;
        var floor = MathF.Max(_s.HighestBetween(_s.Here, target) + margin, _s.HighestAhead(_s.Track, _s.Speed * 6f) + MathF.Max(margin, 15f));
        var alt = MathF.Max(altitude, floor);
        CommandedAltitude = alt;
        HoldAltitude(alt, speed);
        TrackLine(heading, cross, distance);
    }

    /// <summary>
    /// Holds the aircraft on a line with the L1 guidance law: steer for the point of the line one look-ahead
    /// distance away, with the sideways acceleration 2·V²·sin(η)/L1 (η the angle from the flight path to
    /// that point), flown as the bank that turns with that acceleration.
    /// </summary>
    private void TrackLine(float heading, float cross, float? toGo = null)
    {
        var speed = MathF.Max(_s.GroundSpeed, 10f);
        var l1 = MathF.Max(80f, speed * _p.LookAhead);
        // a fast aircraft looking far ahead would join the line only past the task: look at most a share of the way there
        if (_p.LookAheadShare > 0f && toGo is { } d) l1 = MathF.Min(l1, MathF.Max(250f, d * _p.LookAheadShare));
        var dir = PilotState.Direction(heading);
        var right = new Vector2(dir.Y, -dir.X);
        var offLine = Math.Clamp(cross, -l1 * 0.95f, l1 * 0.95f);
        var ahead = MathF.Sqrt(l1 * l1 - offLine * offLine);
        // the point: on the line, ahead of the aircraft's foot on it
        var toPoint = dir * ahead - right * offLine;
        var track = PilotState.Direction(_s.Track);
        var eta = MathF.Atan2(track.X * toPoint.Y - track.Y * toPoint.X, Vector2.Dot(track, toPoint));
        // eta > 0: the point is to the left of the flight path (counter-clockwise seen from above with x east, z north)
        var accel = 2f * speed * speed * MathF.Sin(eta) / l1;
        var bank = -MathF.Atan(accel / 9.81f) * Mathf.Rad2Deg;
        // a plane that holds some bank flying straight (rudder against the propellers' swirl) sits beside the line:
        // the bank it takes builds up from the offset while it flies close to and along the line
        if (_p.LineIntegral > 0f && MathF.Abs(cross) < 40f && MathF.Abs(Mathf.DeltaAngle(_s.Track, heading)) < 5f)
            _lineBias = Math.Clamp(_lineBias - cross * _p.LineIntegral * PilotState.Dt, -10f, 10f);
        _bankCommand = Mathf.MoveTowards(_bankCommand, Math.Clamp(bank + _lineBias, -_p.MaxBank, _p.MaxBank), 25f * PilotState.Dt);
        HoldRoll(_bankCommand);
        Coordinate();
    }

    private float _lineBias;

    /// <summary>
    /// Gets onto the line through <paramref name="target"/> along <paramref name="heading"/> at least
    /// <paramref name="final"/> metres before it: straight in when the aircraft is already well behind the target
    /// and pointing roughly along the line; otherwise a procedure turn — out the opposite way on a parallel two
    /// turn radii to the side, then a half turn back onto the line. Returns true (and sets the line as joined)
    /// once the line is to be followed.
    /// </summary>
    private bool JoinLine(Vector2 target, float heading, float final, float altitude)
    {
        var (along, cross) = AlongCross(target, heading);
        var aligned = MathF.Abs(Mathf.DeltaAngle(_s.Track, heading));
        var radius = TurnRadius(_p.RunSpeed, _p.MaxBank * 0.9f);
        // room enough to turn onto the line before the final stretch: straight in
        var turnRoom = radius * 1.2f * aligned / 90f + MathF.Abs(cross) * 2f;
        var onItAlready = aligned < 15f && MathF.Abs(cross) < 20f && along < -80f;
        if (!_outbound && (onItAlready || along < -final - turnRoom && aligned < 135f && MathF.Abs(cross) < -along * 0.7f + radius))
        {
            _onLine = true;
            return true;
        }
        if (!_outbound)
        {
            _outbound = true;
            _side = MathF.Abs(cross) > 30f ? MathF.Sign(cross) : 1f;
            _mission.Note(_now, $"procedure turn: out {Mathf.NormalizeAngle360(heading + 180f):F0}, {(_side > 0 ? "right" : "left")} of the line ({along:F0} m along, {cross:F0} m across, {aligned:F0}° off)");
        }
        var dir = PilotState.Direction(heading);
        var right = new Vector2(dir.Y, -dir.X);
        var offset = _side * radius * 1.2f;
        if (along < -(final + radius * 2f) && MathF.Abs(cross - offset) < radius * 0.6f)
        {
            // far enough out: the half turn back brings the aircraft onto the line
            _outbound = false;
            _onLine = true;
            return true;
        }
        // along the parallel, the opposite way
        var lead = MathF.Max(200f, MathF.Abs(cross - offset) * 1.5f);
        var carrot = target + dir * (along - lead) + right * offset;
        var wanted = PilotState.HeadingOf(carrot.X - _s.Here.X, carrot.Y - _s.Here.Y);
        var floor = _s.HighestAhead(_s.Track, _s.Speed * 8f) + 30f;
        var alt = MathF.Max(MathF.Max(altitude, _s.HighestBetween(_s.Here, carrot) + _mission.Plan.CruiseHeight * 0.6f), floor);
        CommandedAltitude = alt;
        HoldAltitude(alt, _p.CruiseSpeed);
        FlyHeading(wanted, _p.MaxBank);
        return false;
    }

    private bool _outbound;
    private float _side = 1f;

    /// <summary>
    /// Towards a ground point at a height, clear of the terrain ahead. A point inside the circle the aircraft
    /// would turn on cannot be reached by turning: it flies on straight until it can. Given an approach
    /// heading, the point is aimed at from a little to the side so the aircraft arrives turning onto it.
    /// </summary>
    private void FlyTo(Vector2 target, float altitude, float speed, float maxBank, float? arriveAt = null, float? approachHeading = null)
    {
        var distance = (target - _s.Here).Length();
        var aim = target;
        if (approachHeading is { } h && distance > 200f)
        {
            // aim at a point behind the entry along the line, so the last of the turn lines the aircraft up
            aim = target - PilotState.Direction(h) * MathF.Min(distance * 0.5f, TurnRadius(speed, maxBank));
        }
        var wanted = PilotState.HeadingOf(aim.X - _s.Here.X, aim.Y - _s.Here.Y);
        if (InsideTurn(target, speed, maxBank)) wanted = _s.Track;
        var cruise = _s.HighestBetween(_s.Here, target) + _mission.Plan.CruiseHeight;
        var alt = MathF.Max(altitude, cruise);
        if (arriveAt is { } a)
        {
            // come down (or up) to the height of the volume over the last kilometre, clear of the ground between
            var clearance = _s.HighestBetween(_s.Here, target) + 22f;
            var blend = Math.Clamp((distance - 300f) / 1200f, 0f, 1f);
            alt = MathF.Max(clearance, a + (alt - a) * blend);
        }
        var ahead = _s.HighestAhead(_s.Track, _s.Speed * 8f, 0f) + 25f;
        alt = MathF.Max(alt, ahead);
        CommandedAltitude = alt;
        HoldAltitude(alt, speed);
        FlyHeading(wanted, maxBank);
    }

    /// <summary>Whether <paramref name="target"/> lies inside the circle the aircraft would turn on towards its side.</summary>
    private bool InsideTurn(Vector2 target, float speed, float maxBank)
    {
        var r = TurnRadius(MathF.Max(speed, _s.Speed), maxBank * 0.85f);
        var dir = PilotState.Direction(_s.Track);
        var right = new Vector2(dir.Y, -dir.X);
        var side = Vector2.Dot(target - _s.Here, right) >= 0f ? 1f : -1f;
        var centre = _s.Here + right * side * r;
        return (target - centre).Length() < r * 1.05f;
    }

    private void HoldAltitude(float altitude, float speed)
    {
        var error = altitude - _s.Position.Y;
        if (!_gearUp && _s.Height > 15f && _s.ClimbRate > 0.5f)
        {
            _gearUp = true;
            _r.Want("landingGears", 0f);
        }
        if (_s.WheelHeight < 35f && _climbingOut)
        {
            // just off the ground: full power, nose up, gaining speed on the way, until clear of it
            _r.Want("throttle", _p.FullThrottle);
            HoldSpeedWithPitch(_p.RotateSpeed * 1.15f, 4f, _p.RotatePitch + 2f);
            _throttleTrim = _p.FullThrottle * 0.8f;
            return;
        }
        _climbingOut = false;
        if (error > _p.LongClimb)
        {
            // a long climb: full power, speed on the pitch
            _r.Want("throttle", _p.FullThrottle);
            HoldSpeedWithPitch(_p.ClimbSpeed, _s.WheelHeight < 100f ? 1f : -5f, 18f);
            _throttleTrim = _p.FullThrottle * 0.8f;
            return;
        }
        HoldClimb(Math.Clamp(error * _p.AltitudeGain, -_p.MaxClimb * 1.5f, _p.MaxClimb), -15f, 18f);
        HoldSpeedWithThrottle(speed);
    }

    /// <summary>The steepest bank allowed now: shallow close to the ground and when slow.</summary>
    private float BankLimit(float maxBank)
    {
        if (_climbingOut && _s.WheelHeight < 25f) maxBank = MathF.Min(maxBank, 5f);
        maxBank = MathF.Min(maxBank, 8f + MathF.Max(0f, _s.WheelHeight) * _mission.Plan.LowBankPerMetre);
        if (_s.Speed < _p.RotateSpeed * 1.25f) maxBank = MathF.Min(maxBank, 10f);
        return maxBank;
    }

    private void FlyHeading(float heading, float maxBank, float gain = 1.2f)
    {
        maxBank = BankLimit(maxBank);
        var bank = Math.Clamp(Mathf.DeltaAngle(_s.Heading, heading) * gain - _s.YawRate * 0.5f, -maxBank, maxBank);
        _bankCommand = Mathf.MoveTowards(_bankCommand, bank, (maxBank > 40f ? 25f : 10f) * PilotState.Dt);
        HoldRoll(_bankCommand);
        Coordinate();
    }

    // ------------------------------------------------------------------ drops

    private void TryDropWater(double time, PilotTask task, Vector2 target, float heading)
    {
        if (!_onLine) return;
        // the water falls straight down from under the aircraft: let go abeam the fire along the way the aircraft
        // goes (not the line, which it may still be turning onto), close enough across for the drop to fall in
        var (along, cross) = AlongCross(target, _s.Track);
        // the drop (a 5 m ball) counts once any of it is inside the fire's volume: up to its half width and 4 m more
        if (along >= -4f && along < 10f && MathF.Abs(cross) < task.HalfWidth + 4f)
            _mission.Release(time, task);
    }

    private void TryDropCrate(double time, PilotTask task, Vector2 target, float heading)
    {
        if (!_onLine) return;
        var impact = PredictCrateImpact();
        var dir = PilotState.Direction(heading);
        var right = new Vector2(dir.Y, -dir.X);
        var along = Vector2.Dot(impact - target, dir);
        var cross = Vector2.Dot(impact - target, right);
        if (along >= -6f && along < 12f && MathF.Abs(cross) < task.HalfWidth - 4f && MathF.Abs(_s.Roll) < 30f)
            _mission.Release(time, task);
    }

    /// <summary>Where a crate released now comes down: the aircraft's velocity plus 1 m/s down, gravity and the crate's drag, step by step.</summary>
    private Vector2 PredictCrateImpact()
    {
        var p = _s.Position + new Vector3(0f, -2f, 0f);
        var v = _s.Velocity + new Vector3(0f, -1f, 0f);
        const float dt = 0.02f, drag = 0.05f;
        for (var i = 0; i < 1500; i++)
        {
            v.Y -= 9.81f * dt;
            v /= 1f + drag * dt;
            p += v * dt;
            if (p.Y <= _s.GroundAt(p.X, p.Z)) break;
        }
        return new Vector2(p.X, p.Z);
    }

    // ------------------------------------------------------------------ landing

    private void Approach(double time, PilotTask zone)
    {
        var heading = zone.Heading ?? 0f;
        var dir = PilotState.Direction(heading);
        var centre = new Vector2(zone.Point.X, zone.Point.Z);
        var touchdown = centre - dir * (zone.Length * 0.5f - MathF.Min(60f, zone.Length * 0.2f));
        var groundY = zone.Point.Y;
        if (_entering != zone)
        {
            _entering = zone;
            _onLine = false;
            _outbound = false;
        }
        var (along, cross) = AlongCross(touchdown, heading);
        var final = MathF.Max(1000f, 120f / MathF.Tan(_p.GlideSlope * Mathf.Deg2Rad));
        if (!_onLine && !JoinLine(touchdown, heading, final, groundY + MathF.Max(_mission.Plan.CruiseHeight, 120f))) return;
        if (along > 0f)
        {
            // past the touchdown point still in the air: round again
            _onLine = false;
            JoinLine(touchdown, heading, final, groundY + 150f);
            return;
        }
        _r.Want("landingGears", 1f);
        var remaining = MathF.Max(0f, -along);
        var glide = groundY + remaining * MathF.Tan(_p.GlideSlope * Mathf.Deg2Rad) + 1.5f;
        var path = MathF.Min(glide, groundY + 200f);
        var floor = _s.HighestAhead(_s.Track, MathF.Min(remaining - 200f, _s.Speed * 6f), 0f) + 20f;
        if (remaining < 400f) floor = float.NegativeInfinity;
        var alt = MathF.Max(path, floor);
        CommandedAltitude = alt;
        var feedForward = -_s.Speed * MathF.Sin(_p.GlideSlope * Mathf.Deg2Rad);
        HoldClimb(Math.Clamp(feedForward + (alt - _s.Position.Y) * 0.2f, -6f, 3f), -12f, 12f);
        HoldSpeedWithThrottle(remaining > 1500f ? MathF.Max(_p.ApproachSpeed, _p.CruiseSpeed * 0.85f) : _p.ApproachSpeed);
        TrackLine(heading, cross);
        if (_s.WheelHeight < _p.FlareHeight && remaining < 500f)
        {
            _phase = Phase.Flare;
            _mission.Note(time, $"flare at {_s.Speed:F1} m/s, {remaining:F0} m before the aim, {cross:F1} m off the centre line");
        }
    }

    private void Flare(double time, PilotTask? zone)
    {
        _r.Want("throttle", 0f);
        if (_flareStart < 0) _flareStart = time;
        var height = MathF.Max(0f, _s.WheelHeight);
        // round out, then let it sink onto the wheels; a float that goes on is put down
        var sink = time - _flareStart > 4.0 ? 1.2f : Math.Clamp(height * 0.35f, 0.4f, 2f);
        HoldClimb(-sink, -3f, 10f);
        FlyHeading(zone?.Heading ?? _s.Heading, 5f);
        if (_s.OnGround)
        {
            _phase = Phase.Rollout;
            _touchdownTime = time;
            _flareStart = -1;
            _mission.Note(time, $"touchdown at {_s.Speed:F1} m/s");
        }
    }

    private double _flareStart = -1;

    private void Rollout(double time, PilotTask? zone)
    {
        _r.Want("throttle", 0f);
        HoldRoll(0f);
        var heading = zone?.Heading ?? _s.Heading;
        SteerOnLine(zone != null ? new Vector2(zone.Point.X, zone.Point.Z) : _s.Here, heading);
        if (time - _touchdownTime < 1.0) HoldPitch(2f);
        else _r.Want("elevator", Mathf.MoveTowards(_r.Held("elevator", 0.5f), 0.5f, 0.25f * PilotState.Dt * TimelineRecorder.SamplingFrames));
        if (_s.AllWheelsDown || time - _touchdownTime > 1.0) _r.Want("brakes", 1f);
        if (_s.Speed < 0.5f)
        {
            _phase = Phase.Stopped;
            _mission.Note(time, "stopped");
        }
    }

    // ------------------------------------------------------------------ inner loops

    private void HoldPitch(float target)
    {
        var e = target - _s.Pitch;
        var k = _p.PitchGain;
        _elevatorTrim = Math.Clamp(_elevatorTrim + e * _p.PitchTrimRate * k * PilotState.Dt, -0.5f, 0.5f);
        _r.Want("elevator", Mathf.Clamp01(0.5f + _elevatorTrim + (e * 0.04f - _s.PitchRate * _p.PitchDamping) * k));
    }

    /// <summary>Bank hold as a roll-rate loop: the rate asked grows with the bank still to go, up to the plane's own limit.</summary>
    private void HoldRoll(float target)
    {
        var e = target - _s.Roll;
        _aileronTrim = Math.Clamp(_aileronTrim + e * _p.RollTrimRate * PilotState.Dt, -0.5f, 0.5f);
        if (_p.RollAngleGain > 0f)
        {
            // a plane whose ailerons answer slowly: stick in proportion to the bank still to go, damped by the roll rate
            _r.Want("ailerons", Mathf.Clamp01(0.5f + _aileronTrim + e * _p.RollAngleGain - _s.RollRate * _p.RollRateDamping));
            return;
        }
        var rate = Math.Clamp(e * 1.5f, -_p.RollRate, _p.RollRate);
        _r.Want("ailerons", Mathf.Clamp01(0.5f + _aileronTrim + (rate - _s.RollRate) * 0.015f * _p.RollGain));
    }

    private void Coordinate()
    {
        var slip = _s.Slip;
        _rudderTrim = Math.Clamp(_rudderTrim + slip * 0.05f * PilotState.Dt, -0.5f, 0.5f);
        _r.Want("rudder", Mathf.Clamp01(0.5f + _rudderTrim + slip * 0.05f));
    }

    private void HoldClimb(float climb, float minPitch, float maxPitch)
    {
        var e = climb - _s.ClimbRate;
        _pitchCommand = Math.Clamp(_pitchCommand + e * _p.ClimbIntegral * PilotState.Dt, minPitch, maxPitch);
        HoldPitch(_pitchCommand + e * _p.ClimbLead);
    }

    private void HoldSpeedWithPitch(float speed, float minPitch, float maxPitch)
    {
        var e = _s.Speed - speed;
        _pitchCommand = Math.Clamp(_pitchCommand + e * 0.8f * PilotState.Dt, minPitch, maxPitch);
        HoldPitch(_pitchCommand + e * 0.5f);
    }

    private void HoldSpeedWithThrottle(float speed)
    {
        var e = speed - _s.Speed;
        _throttleTrim = Math.Clamp(_throttleTrim + e * 0.03f * PilotState.Dt, 0f, _p.FullThrottle);
        _r.Want("throttle", Math.Clamp(_throttleTrim + e * 0.1f, 0f, _p.FullThrottle));
    }
}
