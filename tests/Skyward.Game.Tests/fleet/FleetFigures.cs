using System.Globalization;
using Skyward.Platform.Mathematics;

namespace Skyward.Game.Tests.Fleet;

/// <summary>How a test pilot flies an aircraft's figures: its climb and turn speeds.</summary>
internal sealed record FlightProfile(string File, float ClimbSpeed, float TurnSpeed,
    float TurnBank = 30f, float CruiseAltitude = 600f, bool Helicopter = false, float FullThrottle = 1f,
    float ClimbTime = 60f, float MaxClimbPitch = 35f, bool Flaps = false);

/// <summary>The figures measured in one headless test flight (NaN where they do not apply).</summary>
internal sealed record FleetFigures(float LiftOffSpeed, float GroundRoll, float StallSpeed, float TopSpeed, float BestClimb,
    float TurnTime)
{
    /// <summary>Worst height error of a hover held with the collective for 20 s (helicopters).</summary>
    public float HoverError { get; init; } = float.NaN;

    /// <summary>The slowest level flight with the flaps fully down (aircraft with flaps).</summary>
    public float FlapsStallSpeed { get; init; } = float.NaN;

    public override string ToString() => float.IsFinite(HoverError)
        ? string.Create(CultureInfo.InvariantCulture,
            $"hover held within {HoverError:F2} m, top level {TopSpeed:F1} m/s, best climb {BestClimb:F2} m/s, 360° turn {TurnTime:F1} s")
        : string.Create(CultureInfo.InvariantCulture, $"lift-off {LiftOffSpeed:F1} m/s after {GroundRoll:F0} m, stall {StallSpeed:F1} m/s{(float.IsFinite(FlapsStallSpeed) ? $" ({FlapsStallSpeed:F1} with flaps)" : "")}, top level {TopSpeed:F1} m/s, best climb {BestClimb:F2} m/s, 360° turn {TurnTime:F1} s");

    /// <summary>Flies the whole programme: take-off, climbs at three speeds, top speed, slow flight, level turn.</summary>
    public static FleetFigures Measure(FlightProfile p, Action<string>? log = null)
    {
        if (p.Helicopter) return HelicopterFigures.Measure(p, log);
        var (liftOff, roll) = TakeOff(p, log);
        var climb = new[] { 0.85f, 1f, 1.15f }.Max(f => Climb(p, p.ClimbSpeed * f, log));
        var top = FlyTopSpeed(p, log);
        var stall = FlyStall(p, log);
        var flapsStall = p.Flaps ? FlyStall(p, log, flaps: 1f) : float.NaN;
        var turn = FlyTurn(p, log);
        return new FleetFigures(liftOff, roll, stall, top, climb, turn) { FlapsStallSpeed = flapsStall };
    }

    private static FlightTester Airborne(FlightProfile p, float speed)
    {
        var t = new FlightTester(p.File, new System.Numerics.Vector3(0, p.CruiseAltitude, 0));
        t.Facade.LandingGears = 0f;
        t.Body.Velocity = t.Node.Forward * speed;
        t.Facade.Throttle = p.FullThrottle;
        t.Step(1);
        t.Body.Velocity = t.Node.Forward * speed;
        return t;
    }

    /// <summary>The stick held half back from the start of the roll, as a pilot takes off without finesse.</summary>
    public const float TakeOffElevator = 0.75f;

    public static (float speed, float distance) TakeOff(FlightProfile p, Action<string>? log)
    {
        using var t = new FlightTester(p.File);
        t.Step(25);
        var start = t.Node.Position;
        var groundY = t.Altitude;
        t.Facade.Throttle = p.FullThrottle;
        t.Facade.Elevator = TakeOffElevator;
        float speed = -1, distance = -1;
        t.Fly(120, () =>
        {
            if (!t.OnGround && t.Altitude > groundY + 0.3f)
            {
                speed = t.Speed;
                distance = (t.Node.Position - start).Length();
                return false;
            }
            return true;
        });
        log?.Invoke($"take-off: {speed:F1} m/s after {distance:F0} m (crashed {t.Flight.isCrashed}, pitch {t.Pitch:F1})");
        return (speed, distance);
    }

    public static float Climb(FlightProfile p, float speed, Action<string>? log)
    {
        using var t = Airborne(p, speed);
        t.PitchCommand = 5f;
        var samples = new List<float>();
        t.Fly(p.ClimbTime, () =>
        {
            t.HoldSpeedWithPitch(speed, maxPitch: p.MaxClimbPitch);
            t.HoldRoll(0f);
            if (t.Time > p.ClimbTime * 2f / 3f) samples.Add(t.ClimbRate);
            return true;
        });
        var climb = samples.Count > 0 ? samples.Average() : float.NaN;
        log?.Invoke($"climb at {speed:F1} m/s: {climb:F2} m/s (speed now {t.Speed:F1}, pitch {t.Pitch:F1}, thrust {t.Thrust:F0} N, drag {t.Thrust - t.Body.Mass * 9.81f * climb / t.Speed:F0} N, elevator {t.Facade.Elevator:F2})");
        return climb;
    }

    public static float FlyTopSpeed(FlightProfile p, Action<string>? log)
    {
        using var t = Airborne(p, p.TurnSpeed);
        var samples = new List<float>();
        t.Fly(150, () =>
        {
            t.HoldAltitude(p.CruiseAltitude);
            t.HoldRoll(0f);
            if (t.Time > 130f) samples.Add(t.Speed);
            return true;
        });
        var top = samples.Count > 0 ? samples.Average() : float.NaN;
        log?.Invoke($"top level speed: {top:F1} m/s (altitude {t.Altitude:F0}, pitch {t.Pitch:F1}, thrust {t.Thrust:F0} N, elevator {t.Facade.Elevator:F2})");
        return top;
    }

    /// <summary>
    /// Level flight at the climb speed until the elevator is trimmed, then power at idle, altitude held: the speed
    /// at which the elevator can no longer hold it. Without the trimmed start a heavy aircraft sinks the first
    /// metres while its pitch settles, long before the wing runs out of lift.
    /// </summary>
    public static float FlyStall(FlightProfile p, Action<string>? log, float flaps = 0f)
    {
        const float trimTime = 10f;
        using var t = Airborne(p, p.ClimbSpeed);
        t.Facade.Flaps = flaps;
        var throttle = 0.5f;
        var minSpeed = float.NaN;
        t.Fly(trimTime + 120f, () =>
        {
            t.HoldAltitude(p.CruiseAltitude, maxClimb: 0.5f);
            t.HoldRoll(0f);
            if (t.Time < trimTime)
            {
                throttle = Math.Clamp(throttle + (p.ClimbSpeed - t.Speed) * 0.05f * 0.02f, 0f, p.FullThrottle);
                t.Facade.Throttle = throttle;
                return true;
            }
            t.Facade.Throttle = 0f;
            if (t.Altitude > p.CruiseAltitude - 3f) return true;
            minSpeed = t.Speed; // the first moment level flight can no longer be held
            return false;
        });
        log?.Invoke($"stall{(flaps > 0f ? $" with flaps {flaps:F1}" : "")}: {minSpeed:F1} m/s (altitude {t.Altitude:F0}, pitch {t.Pitch:F1}, body angle of attack {t.AngleOfAttack:F1}, elevator {t.Facade.Elevator:F2}, stall {t.Flight.stall:F2})");
        return minSpeed;
    }

    public static float FlyTurn(FlightProfile p, Action<string>? log)
    {
        using var t = Airborne(p, p.TurnSpeed);
        var throttle = 0.7f;
        return TimeLevelTurn(t, p, () =>
        {
            t.HoldAltitude(p.CruiseAltitude);
            throttle = Math.Clamp(throttle + (p.TurnSpeed - t.Speed) * 0.05f * 0.02f, 0f, p.FullThrottle);
            t.Facade.Throttle = throttle;
        }, coordinateWhileLevel: false, log);
    }

    /// <summary>
    /// Flies 10 s wings level, then rolls into the profile's bank with the ball centred: the seconds taken for
    /// 360° of heading. <paramref name="holdHeightAndSpeed"/> runs before every step.
    /// </summary>
    internal static float TimeLevelTurn(FlightTester t, FlightProfile p, Action holdHeightAndSpeed, bool coordinateWhileLevel,
        Action<string>? log)
    {
        var turned = 0f;
        var last = t.Heading;
        var time = float.NaN;
        float bankSum = 0, slipSum = 0;
        var n = 0;
        t.Fly(300, () =>
        {
            holdHeightAndSpeed();
            if (t.Time < 10f)
            {
                t.HoldRoll(0f);
                if (coordinateWhileLevel) t.Coordinate();
                last = t.Heading;
                return true;
            }
            t.HoldRoll(p.TurnBank);
            t.Coordinate();
            bankSum += t.Roll;
            slipSum += t.Slip;
            n++;
            turned += Mathf.DeltaAngle(last, t.Heading);
            last = t.Heading;
            if (MathF.Abs(turned) < 360f) return true;
            time = t.Time - 10f;
            return false;
        });
        log?.Invoke($"turn at {p.TurnBank}° bank, {p.TurnSpeed} m/s: 360° in {time:F1} s (speed {t.Speed:F1}, altitude {t.Altitude:F0}, mean bank {bankSum / Math.Max(1, n):F1}, mean slip {slipSum / Math.Max(1, n):F2})");
        return time;
    }
}
