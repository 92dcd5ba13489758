using System.Numerics;
using Skyward.Desktop.Tests.Headless;
using Skyward.Platform.Mathematics;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// Flies the helicopter through a mission's tasks: spool the rotor up, lift off, and for each task fly there
/// nose first at a height clear of the terrain, slowing down on the way in, then pass through, set down on a
/// pad, or come to a stop inside a hover point at its own height. Height is flown on the collective (throttle
/// channel), speed on the cyclic's pitch, drift on its roll and the heading on the pedals (rudder channel),
/// with the fleet test pilot's inner loops.
/// </summary>
internal sealed class HelicopterPilot
{
    private enum Phase { SpoolUp, Air, Descend, Landed }

    private const float SpoolTime = 10f;
    private const float Deceleration = 1.1f;
    private const float TakeOffHeight = 15f;
    private const float WaterClearance = 6.5f;

    private readonly PilotState _s;
    private readonly PlaneProfile _p;
    private readonly TimelineRecorder _r;
    private readonly MissionPilot _mission;
    private Phase _phase = Phase.SpoolUp;
    private double _phaseStart;
    private float _collectiveTrim = 0.45f, _elevatorTrim, _aileronTrim, _heading;
    private PilotTask? _landing;
    private Vector2 _liftOffAt;
    private float _liftOffTo = float.NaN;

    public HelicopterPilot(PilotState state, PlaneProfile profile, TimelineRecorder recorder, MissionPilot mission)
    {
        _s = state;
        _p = profile;
        _r = recorder;
        _mission = mission;
        _heading = state.StartHeading;
    }

    public string PhaseName => _phase.ToString();
    public float CommandedAltitude { get; private set; }

    public void Fly(double time, PilotTask? task)
    {
        _r.Want("brakes", 0f);
        _r.Want("landingGears", 1f);
        switch (_phase)
        {
            case Phase.SpoolUp:
                _r.Want("throttle", 0f);
                HoldAttitude(0f, 0f);
                if (time >= SpoolTime) LiftOff(time);
                return;
            case Phase.Landed:
                // on the pad: collective down until the landing counts, then up and on to the next task
                _r.Want("throttle", 0f);
                HoldAttitude(0f, 0f);
                if (task != _landing || _landing == null || time - _phaseStart > 6.0) LiftOff(time);
                return;
            case Phase.Descend:
                Descend(time, task);
                return;
        }
        // lift off straight up, clear of hangars, roofs and trees round the spot, before setting off
        if (!float.IsNaN(_liftOffTo))
        {
            Hover(_liftOffAt, _liftOffTo);
            if (_s.Position.Y > _liftOffTo - 2f) _liftOffTo = float.NaN;
            return;
        }
        if (task == null)
        {
            Hover(_s.Here, _s.GroundAt(_s.Position.X, _s.Position.Z) + 40f);
            return;
        }
        var target = new Vector2(task.Point.X, task.Point.Z);
        var distance = (target - _s.Here).Length();
        var ground = _s.GroundAt(task.Point.X, task.Point.Z);
        var arrival = task.Kind switch
        {
            TaskKind.Land => MathF.Max(task.Point.Y + 12f, ground + 12f),
            TaskKind.Via => MathF.Max(task.Point.Y, ground + 25f),
            _ => task.Point.Y,
        };
        var cruise = MathF.Max(_s.HighestBetween(_s.Here, target) + _mission.Plan.CruiseHeight * 0.6f, arrival);
        var blend = Math.Clamp((distance - 150f) / 500f, 0f, 1f);
        var altitude = arrival + (cruise - arrival) * blend;
        // clear of what stands ahead; over the last metres to a hover point or a star, which may sit low between
        // trees or houses, clear of what stands right on the line only
        var close = task.Kind is TaskKind.Hover or TaskKind.Pass && distance < 40f;
        var lookAhead = MathF.Min(distance, Math.Clamp(_s.GroundSpeed * 8f, 150f, 320f));
        altitude = MathF.Max(altitude, _s.HighestAhead(_s.Track, lookAhead, radius: close ? 8f : 30f) + (close ? 4f : 12f));
        // never low enough over water for the skids or the tail to touch it
        altitude = MathF.Max(altitude, MathF.Max(_s.WaterAt(_s.Position.X, _s.Position.Z), _s.WaterAt(task.Point.X, task.Point.Z)) + WaterClearance);
        // slow enough to stop at a pad or a hover point; through passes and route points at a walking pace for small volumes
        var through = task.Kind switch
        {
            TaskKind.Land or TaskKind.Hover => 0f,
            TaskKind.Via => _p.CruiseSpeed,
            _ => task.HalfWidth < 10f ? 6f : 14f,
        };
        var speed = MathF.Min(_p.CruiseSpeed, MathF.Sqrt(through * through + 2f * Deceleration * MathF.Max(0f, distance - 3f)));
        // the nose down to speed up sheds the lift a climb needs: well below the height wanted, go slower
        var below = altitude - _s.Position.Y;
        if (below > 10f) speed = MathF.Min(speed, MathF.Max(8f, 800f / below));
        if (distance > 40f) _heading = PilotState.HeadingOf(target.X - _s.Here.X, target.Y - _s.Here.Y);
        FlyVelocity(target, speed, altitude);
        if (task.Kind == TaskKind.Land && distance < 4f && _s.GroundSpeed < 1.5f)
        {
            _landing = task;
            Enter(Phase.Descend, time);
        }
    }

    /// <summary>Into the air from where the helicopter stands, first straight up above what stands round it.</summary>
    private void LiftOff(double time)
    {
        _liftOffAt = _s.Here;
        _liftOffTo = MathF.Max(_s.Position.Y + TakeOffHeight, _s.TopAt(_s.Position.X, _s.Position.Z, 25f) + 6f);
        Enter(Phase.Air, time);
    }

    private void Enter(Phase phase, double time)
    {
        _phase = phase;
        _phaseStart = time;
        _mission.Note(time, $"helicopter: {phase}");
    }

    private void Descend(double time, PilotTask? task)
    {
        if (task == null || task != _landing)
        {
            // counted before the skids touched: up and away again from here
            LiftOff(time);
            return;
        }
        var target = new Vector2(task.Point.X, task.Point.Z);
        var height = _s.Position.Y - task.Point.Y;
        FlyVelocity(target, 0f, float.NaN);
        HoldClimb(height > 15f ? -3f : height > 6f ? -1.5f : -0.6f);
        if (_s.OnGround || height < 1.2f)
        {
            Enter(Phase.Landed, time);
        }
    }

    private void Hover(Vector2 at, float altitude) => FlyVelocity(at, 0f, altitude);

    /// <summary>Towards a ground point at <paramref name="speed"/>, holding <paramref name="altitude"/> (none when NaN).</summary>
    private void FlyVelocity(Vector2 target, float speed, float altitude)
    {
        var to = target - _s.Here;
        var distance = to.Length();
        var wanted = distance > 0.5f ? to / distance * speed : Vector2.Zero;
        if (speed < 0.5f) wanted = to * 0.35f; // station keeping: drift back onto the point
        var forward = PilotState.Direction(_s.Heading);
        var right = new Vector2(forward.Y, -forward.X);
        var velocity = new Vector2(_s.Velocity.X, _s.Velocity.Z);
        var errorForward = Vector2.Dot(wanted - velocity, forward);
        var errorRight = Vector2.Dot(wanted - velocity, right);
        // close to the ground or the water the nose goes down less: a steep tilt of the disc sheds lift the
        // helicopter has no height to lose
        var clearance = _s.Position.Y - MathF.Max(_s.GroundAt(_s.Position.X, _s.Position.Z), _s.WaterAt(_s.Position.X, _s.Position.Z));
        var noseDown = 8f + 14f * Math.Clamp((clearance - 8f) / 20f, 0f, 1f);
        var pitch = Math.Clamp(-errorForward * 1.6f, -noseDown, 14f);
        var roll = Math.Clamp(errorRight * 1.6f, -18f, 18f);
        HoldAttitude(pitch, roll);
        if (!float.IsNaN(altitude))
        {
            CommandedAltitude = altitude;
            HoldClimb(Math.Clamp((altitude - _s.Position.Y) * 0.5f, -4f, _p.MaxClimb));
        }
    }

    private void HoldAttitude(float pitch, float roll)
    {
        var pe = pitch - _s.Pitch;
        _elevatorTrim = Math.Clamp(_elevatorTrim + pe * 0.05f * PilotState.Dt, -0.5f, 0.5f);
        _r.Want("elevator", Mathf.Clamp01(0.5f + _elevatorTrim + pe * 0.04f - _s.PitchRate * 0.01f));
        var re = roll - _s.Roll;
        _aileronTrim = Math.Clamp(_aileronTrim + re * 0.03f * PilotState.Dt, -0.5f, 0.5f);
        _r.Want("ailerons", Mathf.Clamp01(0.5f + _aileronTrim + re * 0.03f - _s.RollRate * 0.01f));
        _r.Want("rudder", Mathf.Clamp01(0.5f + Mathf.DeltaAngle(_s.Heading, _heading) * 0.02f - _s.YawRate * 0.01f));
    }

    private void HoldClimb(float climb)
    {
        var e = climb - _s.ClimbRate;
        _collectiveTrim = Math.Clamp(_collectiveTrim + e * 0.08f * PilotState.Dt, 0f, 1f);
        _r.Want("throttle", Mathf.Clamp01(_collectiveTrim + e * 0.08f));
    }
}
