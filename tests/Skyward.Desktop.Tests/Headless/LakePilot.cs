using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// A closed-loop test pilot for the water bomber in "GameScene": take-off from runway 36 with the stick half back,
/// gear up, north and west round the hills to a flapped approach from the north down into the lake's basin, a
/// landing on the water, a turn round at a walking pace, a taxi back up the lake and a take-off from the water. It flies
/// only through the facade's channels, which a <see cref="TimelineRecorder"/> turns into an input file.
/// </summary>
internal sealed class LakePilot : PilotLaws
{
    public LakePilot(TimelineRecorder recorder) : base(recorder)
    {
        // a heavy aircraft with an all-moving tail: a gentler hand on the stick, more damping
        PitchGain = 0.04f;
        PitchRateGain = 0.03f;
        PitchIntegral = 0.02f;
        ClimbGain = 0.5f;
    }

    public enum Phase { TakeOffRoll, Climb, Crosswind, Approach, Flare, WaterRun, TurnRound, Taxi, WaterTakeOff, ClimbOut, Done }

    /// <summary>The lake in GameScene: its centre and radius.</summary>
    public static readonly Vector2 LakeCentre = new(-1550f, 1150f);
    public const float LakeRadius = 380f;

    // The lake lies in a basin: the ground rises some 55 m a kilometre on every side, so the final comes down a
    // 6° path from the north, over the falling ground, to alight near the north shore and run south.
    private const float LandingHeading = 180f;
    private const float ApproachSpeed = 48f;
    private const float ClimbSpeed = 55f;
    private const float CruiseAltitude = 185f;
    private const float GlideSlope = 6f * MathF.PI / 180f;
    private const float FlareHeight = 15f;
    private const float TurnLead = 650f;

    private static readonly Vector2 Along = Direction(LandingHeading);
    private static readonly Vector2 TouchdownAim = LakeCentre - Along * 310f;
    /// <summary>Where the taxi back up the lake ends and the take-off run starts.</summary>
    private static readonly Vector2 TaxiEnd = LakeCentre + Along * 200f;
    private static readonly Vector2 TakeOffAim = LakeCentre - Along * (LakeRadius + 200f);
    /// <summary>The crosswind leg: west along this line, from above the runway's extension to the final.</summary>
    private static readonly Vector2 CrosswindLine = new(0f, 3100f);

    private Aircraft? _facade;
    private WaterContact? _water;
    private float _waterLevel = float.NaN;
    private double _phaseStart;
    private float _approachThrottle = 0.5f;

    public Phase Current { get; private set; }
    public List<string> Events { get; } = new();
    public List<string>? Trace { get; set; }

    /// <summary>Whether the flight touched the lake, taxied on it and left it again in the air.</summary>
    public bool LandedOnTheLake { get; private set; }
    public bool TookOffFromTheLake { get; private set; }

    private Vector2 Here => new(Log.Position.X, Log.Position.Z);

    private static Vector2 Direction(float heading) =>
        new(MathF.Sin(heading * Mathf.Deg2Rad), MathF.Cos(heading * Mathf.Deg2Rad));

    private float HeightAboveWater => Log.Position.Y - _waterLevel;

    public void Fly(Engine engine, double time)
    {
        Log.Observe(engine, time);
        if (Log.Aircraft == null || Log.Body == null) return;
        if (_facade == null && Node.GetComponent<Aircraft>() is { } facade)
        {
            _facade = facade;
            _water = Node.GetComponent<WaterContact>();
            ScriptedPilot.TakeControl(Node);
            engine.GetModule<PhysicsWorld>().TryGetWaterLevel(LakeCentre.X, LakeCentre.Y, out var level);
            _waterLevel = level;
        }
        if (_facade == null) return;
        Rates();
        switch (Current)
        {
            case Phase.TakeOffRoll: TakeOffRoll(time); break;
            case Phase.Climb: Climb(time); break;
            case Phase.Crosswind: Crosswind(time); break;
            case Phase.Approach: Approach(time); break;
            case Phase.Flare: Flare(time); break;
            case Phase.WaterRun: WaterRun(time); break;
            case Phase.Taxi: Taxi(time); break;
            case Phase.TurnRound: TurnRound(time); break;
            case Phase.WaterTakeOff: WaterTakeOff(time); break;
            case Phase.ClimbOut: ClimbOut(time); break;
            case Phase.Done: ClimbOut(time); break;
        }
        _recorder.Commit(time, _facade);
        if (Trace != null && Math.Abs(time - Math.Round(time)) < 0.005)
            Trace.Add(FormattableString.Invariant(
                $"{time,6:F1} {Current,-12} ({Log.Position.X,6:F0},{Log.Position.Z,6:F0}) hw {HeightAboveWater,6:F1} v {Log.Speed,5:F1} vy {ClimbRate,5:F1} pitch {Pitch,5:F1} roll {Roll,5:F1} hdg {Log.Heading,5:F0} water {_water?.OnWater} thr {_recorder.Held("throttle", 0),4:F2} el {_recorder.Held("elevator", 0),4:F2} ru {_recorder.Held("rudder", 0),4:F2} fl {_recorder.Held("flaps", 0),3:F1} pc {_pitchCommand,5:F1} et {_elevatorTrim,5:F2}"));
    }

    private void Enter(Phase next, double time, string note)
    {
        Current = next;
        _phaseStart = time;
        Events.Add($"{time:F2}: {note}");
    }

    private void TakeOffRoll(double time)
    {
        _recorder.Want("throttle", 1f);
        _recorder.Want("brakes", 0f);
        _recorder.Want("landingGears", 1f);
        _recorder.Want("elevator", 0.75f); // the stick held half back from the start of the roll
        HoldRoll(0f);
        var x = Log.Position.X;
        var wanted = Math.Clamp(-x * 2f, -8f, 8f);
        _recorder.Want("rudder", Mathf.Clamp01(0.5f + Math.Clamp((wanted - Mathf.NormalizeAngle180(Log.Heading)) * 0.08f - _yawRate * 0.05f, -0.5f, 0.5f)));
        if (!Log.OnGround && Height > 2f)
        {
            _pitchCommand = Pitch;
            Enter(Phase.Climb, time, $"airborne at {Log.Speed:F1} m/s");
        }
    }

    /// <summary>Climbs away north along the runway's line, gear up, up to the cruise altitude.</summary>
    private void Climb(double time)
    {
        if (Height > 15f) _recorder.Want("landingGears", 0f);
        ClimbToCruise();
        FlyBank(Height > 40f ? OntoLine(0f, Vector2.Zero, 25f) : 0f);
        Coordinate();
        if (Here.Y > CrosswindLine.Y - TurnLead) Enter(Phase.Crosswind, time, $"turning west at {Log.Position.Y:F0} m");
    }

    /// <summary>West above the hills north of the lake, to the turn onto the final.</summary>
    private void Crosswind(double time)
    {
        ClimbToCruise();
        FlyBank(OntoLine(270f, CrosswindLine, 25f));
        Coordinate();
        if (Here.X < TouchdownAim.X + TurnLead)
            Enter(Phase.Approach, time, $"turning onto the final {Vector2.Distance(Here, TouchdownAim):F0} m from the aim at {HeightAboveWater:F0} m above the water");
    }

    private void ClimbToCruise(float climbSpeed = ClimbSpeed, float minPitch = -5f)
    {
        _recorder.Want("throttle", 1f);
        if (Log.Position.Y < CruiseAltitude - 10f) HoldSpeedWithPitch(climbSpeed, minPitch: Height < 40f ? 2f : minPitch, maxPitch: 14f);
        else
        {
            HoldClimb(Math.Clamp((CruiseAltitude - Log.Position.Y) * 0.1f, -3f, 3f), -8f, 12f);
            HoldSpeedWithThrottle(55f);
        }
    }

    /// <summary>Flaps down, speed on the throttle, down the glide path to the touchdown aim on the lake.</summary>
    private void Approach(double time)
    {
        _recorder.Want("flaps", 1f);
        _recorder.Want("landingGears", 0f); // an amphibian alights on its hull
        var toGo = MathF.Max(0f, -Vector2.Dot(Here - TouchdownAim, Along));
        var glide = _waterLevel + 1.5f + toGo * MathF.Tan(GlideSlope);
        var target = MathF.Min(CruiseAltitude, glide);
        HoldClimb(Math.Clamp(-Log.Speed * MathF.Sin(GlideSlope) * (glide < CruiseAltitude ? 1f : 0f) + (target - Log.Position.Y) * 0.1f, -6f, 2f), -12f, 10f);
        // the throttle moves slowly: the propeller's wash over the tail pitches the aircraft as it changes
        var e = ApproachSpeed - AirSpeed;
        _throttleTrim = Math.Clamp(_throttleTrim + e * 0.02f * Dt, 0f, 1f);
        _approachThrottle = Mathf.MoveTowards(_approachThrottle, Mathf.Clamp01(_throttleTrim + e * 0.05f), 0.15f * Dt);
        _recorder.Want("throttle", _approachThrottle);
        FlyBank(OntoLine(LandingHeading, TouchdownAim, toGo < 300f ? 10f : 25f));
        Coordinate();
        if (HeightAboveWater < FlareHeight && toGo < 300f) Enter(Phase.Flare, time, $"flare at {Log.Speed:F1} m/s, {toGo:F0} m before the aim");
    }

    /// <summary>The sink rate eased off as the water comes up, the power back to idle.</summary>
    private void Flare(double time)
    {
        _recorder.Want("throttle", HeightAboveWater > 6f ? 0.4f : 0f);
        HoldClimb(-Math.Clamp((HeightAboveWater - 1.5f) * 0.35f, 0.4f, 5f), -4f, 8f);
        FlyBank(OntoLine(LandingHeading, TouchdownAim, 5f));
        Coordinate();
        if (_water?.OnWater == true)
        {
            LandedOnTheLake = true;
            Enter(Phase.WaterRun, time, $"on the water at {Log.Speed:F1} m/s, sink {-ClimbRate:F1} m/s, {Vector2.Distance(Here, LakeCentre):F0} m from the lake's centre");
        }
    }

    /// <summary>Power off, flaps up, stick centred: the hull's drag slows it down along the line.</summary>
    private void WaterRun(double time)
    {
        _recorder.Want("throttle", 0f);
        _recorder.Want("flaps", 0f);
        _recorder.Want("elevator", 0.5f);
        HoldRoll(0f);
        SteerTowards(LakeCentre + Along * LakeRadius);
        if (Log.Speed < 10f) Enter(Phase.TurnRound, time, $"slowed down {Vector2.Distance(Here, LakeCentre):F0} m from the centre");
    }

    /// <summary>A turn to the right at a walking pace with full water rudder, round to face back up the lake.</summary>
    private void TurnRound(double time)
    {
        var back = Mathf.NormalizeAngle360(LandingHeading + 180f);
        var left = Mathf.DeltaAngle(Log.Heading, back);
        _recorder.Want("elevator", 0.5f);
        HoldRoll(0f);
        Walk();
        // the long way round to the right while the turn has more than 90° to go
        _recorder.Want("rudder", Mathf.Clamp01(0.5f + Math.Clamp((left < -90f ? left + 360f : left) * 0.03f - _yawRate * 0.05f, -0.5f, 0.5f)));
        if (MathF.Abs(left) < 6f && MathF.Abs(_yawRate) < 4f) Enter(Phase.Taxi, time, $"facing {Log.Heading:F0}°, {Vector2.Distance(Here, LakeCentre):F0} m from the centre");
    }

    /// <summary>Back up the lake at a walking pace, steering with the water rudder, to where the take-off run starts.</summary>
    private void Taxi(double time)
    {
        _recorder.Want("elevator", 0.5f);
        HoldRoll(0f);
        Walk();
        SteerTowards(TakeOffAim);
        if (Vector2.Dot(TaxiEnd - Here, Along) > 0f) Enter(Phase.WaterTakeOff, time, $"taxied to {Vector2.Distance(Here, LakeCentre):F0} m from the centre, {time - _phaseStart:F0} s at {Log.Speed:F1} m/s");
    }

    /// <summary>The throttle for a walking pace on the water.</summary>
    private void Walk() => _recorder.Want("throttle", Math.Clamp(0.3f + (5f - Log.Speed) * 0.1f, 0f, 0.5f));

    /// <summary>Take-off flaps, full power, the stick half back, along the line back over the lake.</summary>
    private void WaterTakeOff(double time)
    {
        _recorder.Want("flaps", 0.5f);
        _recorder.Want("throttle", 1f);
        _recorder.Want("elevator", 0.75f);
        HoldRoll(0f);
        SteerTowards(TakeOffAim);
        if (_water?.OnWater == false && HeightAboveWater > 6f)
        {
            TookOffFromTheLake = true;
            _pitchCommand = MathF.Max(Pitch, 5f);
            Enter(Phase.ClimbOut, time, $"off the water at {Log.Speed:F1} m/s, {Vector2.Distance(Here, LakeCentre):F0} m from the centre");
        }
    }

    /// <summary>Up and away, then east over the low ground north of the field, level at the cruise altitude.</summary>
    private void ClimbOut(double time)
    {
        if (HeightAboveWater > 90f) _recorder.Want("flaps", 0f);
        if (Current == Phase.Done) ClimbToCruise(50f, minPitch: 3f);
        else
        {
            // over the rising shore at the take-off flaps' climb speed, nose well up
            _recorder.Want("throttle", 1f);
            HoldSpeedWithPitch(46f, minPitch: 5f, maxPitch: 12f);
        }
        FlyBank(Current == Phase.Done && HeightAboveWater > 160f ? OntoLine(90f, new Vector2(0f, 2600f), 20f) : 0f);
        Coordinate();
        if (Current == Phase.ClimbOut && HeightAboveWater > 120f) Enter(Phase.Done, time, $"climbed out to {HeightAboveWater:F0} m");
    }

    /// <summary>The bank that brings the aircraft onto the line through <paramref name="through"/> along <paramref name="heading"/>.</summary>
    private float OntoLine(float heading, Vector2 through, float maxBank)
    {
        var h = heading * Mathf.Deg2Rad;
        var offRight = Vector2.Dot(Here - through, new Vector2(MathF.Cos(h), -MathF.Sin(h)));
        var wanted = heading - Math.Clamp(offRight * 0.1f, -40f, 40f);
        return Math.Clamp(Mathf.DeltaAngle(Track, wanted) * 1.2f - _yawRate * 0.5f, -maxBank, maxBank);
    }

    /// <summary>Water rudder (the rudder channel) towards a point.</summary>
    private void SteerTowards(Vector2 point)
    {
        var wanted = Mathf.NormalizeAngle360(MathF.Atan2(point.X - Here.X, point.Y - Here.Y) * Mathf.Rad2Deg);
        var error = Mathf.DeltaAngle(Log.Heading, wanted);
        _recorder.Want("rudder", Mathf.Clamp01(0.5f + Math.Clamp(error * 0.04f - _yawRate * 0.03f, -0.5f, 0.5f)));
    }
}
