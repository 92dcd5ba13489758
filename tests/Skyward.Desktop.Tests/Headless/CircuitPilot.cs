using System.Numerics;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// A closed-loop test pilot for the trainer in "GameScene": full-power take-off on runway 36, climb to circuit
/// height, a right-hand rectangular circuit east of the field with coordinated banked turns, a glide-path
/// descent on final, flare, touchdown and braking to a stop on the runway. It runs at the start of every fixed
/// step of a headless run (where the input timeline runs) and flies only through the facade's channels, which a
/// <see cref="TimelineRecorder"/> turns into an input file that replays the same flight open-loop.
/// </summary>
internal sealed class CircuitPilot(TimelineRecorder recorder) : PilotLaws(recorder)
{
    public enum Phase { Waiting, TakeOffRoll, Airborne, Flare, Rollout, Stopped }

    private const float RotateSpeed = 24f;
    private const float RotatePitch = 9f;
    private const float ClimbSpeed = 36f;
    private const float CruiseSpeed = 36f;
    private const float BaseSpeed = 34f;
    private const float ApproachSpeed = 31f;
    private const float CircuitHeight = 150f;
    private const float MaxBank = 25f;
    private const float FinalTurnBank = 20f;
    private const float GlideSlope = 7f * MathF.PI / 180f;
    private const float FlareHeight = 6f;

    /// <summary>Corners of the circuit in (x, z): take-off point, end of upwind, crosswind, downwind, base; then final to the touchdown aim.</summary>
    private static readonly Vector2[] Route =
    [
        new(0, -560), new(0, 900), new(800, 900), new(800, -1150), new(0, -1150),
    ];

    private static readonly Vector2 TouchdownAim = new(0, -300);

    private Aircraft? _facade;
    private int _leg;
    private bool _levelReached;
    private double _touchdownTime;

    public Phase Current { get; private set; }
    public List<string> Events { get; } = new();

    public void Fly(Engine engine, double time)
    {
        Log.Observe(engine, time);
        if (Log.Aircraft == null || Log.Body == null) return;
        if (_facade == null && Node.GetComponent<Aircraft>() is { } facade)
        {
            _facade = facade;
            // the pilot flies instead of a person: the on-screen stick stays out of it, as under a recorded timeline
            ScriptedPilot.TakeControl(Node);
        }
        if (_facade == null) return;
        Rates();
        switch (Current)
        {
            case Phase.Waiting:
                Current = Phase.TakeOffRoll;
                Events.Add($"{time:F2}: take-off roll");
                goto case Phase.TakeOffRoll;
            case Phase.TakeOffRoll:
                TakeOffRoll(time);
                break;
            case Phase.Airborne:
                Circuit(time);
                break;
            case Phase.Flare:
                Flare(time);
                break;
            case Phase.Rollout:
                Rollout(time);
                break;
            case Phase.Stopped:
                _recorder.Want("throttle", 0f);
                _recorder.Want("brakes", 1f);
                _recorder.Want("rudder", 0.5f);
                _recorder.Want("elevator", 0.5f);
                _recorder.Want("ailerons", 0.5f);
                break;
        }
        _recorder.Commit(time, _facade);
        if (Trace != null && Math.Abs(time - Math.Round(time)) < 0.005)
            Trace.Add(FormattableString.Invariant(
                $"{time,6:F1} {Current,-11} leg {_leg} ({Log.Position.X,6:F0},{Log.Position.Z,6:F0}) h {Height,6:F1} v {Log.Speed,5:F1} vy {ClimbRate,5:F1} pitch {Pitch,5:F1} roll {Roll,5:F1} hdg {Log.Heading,5:F0} pc {_pitchCommand,5:F1} thr {_recorder.Held("throttle", 0),4:F2} el {_recorder.Held("elevator", 0),4:F2} ai {_recorder.Held("ailerons", 0),4:F2} ru {_recorder.Held("rudder", 0),4:F2} br {_recorder.Held("brakes", 0),3:F1} g {_recorder.Held("landingGears", 1),1:F0}"));
    }

    /// <summary>When set, one line of state and controls per second of flight is added to it.</summary>
    public List<string>? Trace { get; set; }

    private void TakeOffRoll(double time)
    {
        _recorder.Want("throttle", 1f);
        _recorder.Want("brakes", 0f);
        _recorder.Want("landingGears", 1f);
        HoldRoll(0f);
        SteerOnCentreLine();
        if (AirSpeed >= RotateSpeed) HoldPitch(RotatePitch);
        else _recorder.Want("elevator", 0.5f);
        if (!Log.OnGround && Height > 1f)
        {
            Current = Phase.Airborne;
            _pitchCommand = Pitch;
            Events.Add($"{time:F2}: airborne at {Log.Speed:F1} m/s, z {Log.Position.Z:F0}");
        }
    }

    private void Circuit(double time)
    {
        var speed = Log.Speed;
        var final = _leg == Route.Length - 1;
        var remaining = Advance(speed, time);
        var glidePath = Log.GroundY + remaining * MathF.Tan(GlideSlope);
        var cruise = Log.GroundY + CircuitHeight;
        var target = MathF.Min(cruise, glidePath);
        if (!_levelReached && Log.Position.Y >= cruise - 15f)
        {
            _levelReached = true;
            Events.Add($"{time:F2}: circuit height, leg {_leg}");
        }

        if (!_levelReached)
        {
            _recorder.Want("throttle", 1f);
            HoldSpeedWithPitch(ClimbSpeed, minPitch: Height < 30f ? 3f : -5f, maxPitch: 15f);
        }
        else
        {
            var feedForward = target < cruise ? -speed * MathF.Sin(GlideSlope) : 0f;
            HoldClimb(Math.Clamp(feedForward + (target - Log.Position.Y) * 0.2f, -4.5f, 3f), -10f, 12f);
            HoldSpeedWithThrottle(final ? ApproachSpeed : _leg == Route.Length - 2 ? BaseSpeed : CruiseSpeed);
        }
        FlyBank(Guidance(BankFor(_leg)));
        Coordinate();
        // the gear's drag comes off once climbing away and goes back on for the descent
        if (Height > 15f && ClimbRate > 1f && _leg < Route.Length - 2 && target >= cruise) _recorder.Want("landingGears", 0f);
        if (target < cruise || _leg >= Route.Length - 2) _recorder.Want("landingGears", 1f);

        if (final && Height < FlareHeight)
        {
            Current = Phase.Flare;
            Events.Add($"{time:F2}: flare at {speed:F1} m/s, sink {-ClimbRate:F1} m/s, z {Log.Position.Z:F0}, x {Log.Position.X:F1}");
        }
    }

    private void Flare(double time)
    {
        _recorder.Want("throttle", 0f);
        HoldClimb(-Math.Clamp(Height * 0.25f, 0.25f, 1.5f), -3f, 10f);
        FlyBank(Guidance(5f));
        Coordinate();
        if (Log.OnGround)
        {
            Current = Phase.Rollout;
            _touchdownTime = time;
            Events.Add($"{time:F2}: touchdown at {Log.Speed:F1} m/s, z {Log.Position.Z:F0}, x {Log.Position.X:F1}");
        }
    }

    private void Rollout(double time)
    {
        _recorder.Want("throttle", 0f);
        HoldRoll(0f);
        SteerOnCentreLine();
        // hold the nose off for a second, then let it down gently
        if (time - _touchdownTime < 1.0) HoldPitch(2f);
        else _recorder.Want("elevator", Mathf.MoveTowards(_recorder.Held("elevator", 0.5f), 0.5f, 0.25f * Dt * TimelineRecorder.SamplingFrames));
        if (Log.AllWheelsDown) _recorder.Want("brakes", 1f);
        if (Log.Speed < 0.3f)
        {
            Current = Phase.Stopped;
            Events.Add($"{time:F2}: stopped at z {Log.Position.Z:F0}, x {Log.Position.X:F1}");
        }
    }

    /// <summary>Moves on to the next leg when the turn onto it should begin; returns the path left to the touchdown aim.</summary>
    private float Advance(float speed, double time)
    {
        while (_leg < Route.Length - 1)
        {
            var (from, to) = (Route[_leg], _leg + 1 < Route.Length ? Route[_leg + 1] : TouchdownAim);
            var next = _leg + 2 < Route.Length ? Route[_leg + 2] : TouchdownAim;
            var along = Vector2.Dot(Here - from, Vector2.Normalize(to - from));
            var turn = MathF.Abs(Mathf.DeltaAngle(HeadingOf(from, to), HeadingOf(to, next)));
            var radius = speed * speed / (9.81f * MathF.Tan(BankFor(_leg + 1) * Mathf.Deg2Rad));
            var lead = radius * MathF.Tan(turn * 0.5f * Mathf.Deg2Rad);
            if (along < (to - from).Length() - lead) break;
            _leg++;
            Events.Add($"{time:F2}: leg {_leg} at ({Here.X:F0}, {Here.Y:F0}), height {Height:F0} m, {speed:F1} m/s");
        }
        var end = _leg + 1 < Route.Length ? Route[_leg + 1] : TouchdownAim;
        var start = Route[_leg];
        var left = (end - start).Length() - Vector2.Dot(Here - start, Vector2.Normalize(end - start));
        for (var i = _leg + 1; i < Route.Length; i++)
            left += ((i + 1 < Route.Length ? Route[i + 1] : TouchdownAim) - Route[i]).Length();
        return left;
    }

    /// <summary>The steepest bank flown on a leg: the slow turn onto final is flown shallower.</summary>
    private static float BankFor(int leg) => leg >= Route.Length - 1 ? FinalTurnBank : MaxBank;

    private Vector2 Here => new(Log.Position.X, Log.Position.Z);

    private static float HeadingOf(Vector2 from, Vector2 to) =>
        Mathf.NormalizeAngle360(MathF.Atan2(to.X - from.X, to.Y - from.Y) * Mathf.Rad2Deg);

    /// <summary>The bank that brings the aircraft onto the current leg: a heading towards the line, then a bank towards the heading.</summary>
    private float Guidance(float maxBank)
    {
        var from = Route[_leg];
        var to = _leg + 1 < Route.Length ? Route[_leg + 1] : TouchdownAim;
        var legHeading = HeadingOf(from, to);
        var h = legHeading * Mathf.Deg2Rad;
        var offRight = Vector2.Dot(Here - from, new Vector2(MathF.Cos(h), -MathF.Sin(h)));
        var wanted = legHeading - Math.Clamp(offRight * 0.12f, -30f, 30f);
        return Math.Clamp(Mathf.DeltaAngle(Track, wanted) * 1.2f - _yawRate * 0.5f, -maxBank, maxBank);
    }

    /// <summary>Nose wheel and rudder onto the runway centre line (x = 0, heading north).</summary>
    private void SteerOnCentreLine()
    {
        if (Log.Speed < 8f)
        {
            // slow enough to run straight on: the wheel centred
            _recorder.Want("rudder", 0.5f);
            return;
        }
        var x = Log.Position.X;
        var heading = Mathf.NormalizeAngle180(Log.Heading);
        var wanted = Math.Clamp(-x * 2f, -8f, 8f);
        _recorder.Want("rudder", Mathf.Clamp01(0.5f + Math.Clamp((wanted - heading) * 0.08f - _yawRate * 0.05f, -0.5f, 0.5f)));
    }
}
