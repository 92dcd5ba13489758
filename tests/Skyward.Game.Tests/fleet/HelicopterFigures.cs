using Skyward.Platform.Mathematics;

namespace Skyward.Game.Tests.Fleet;

/// <summary>
/// The test pilot's programme for a helicopter: lift off and hold a low hover on the collective, climb straight up
/// at full collective, the fastest level flight the collective can hold, and a level turn. Attitude is flown on
/// the cyclic (elevator and aileron channels), height on the collective (throttle channel).
/// </summary>
internal static class HelicopterFigures
{
    public static FleetFigures Measure(FlightProfile p, Action<string>? log)
    {
        var hover = Hover(p, log);
        var climb = Climb(p, log);
        var top = TopSpeed(p, log);
        var turn = Turn(p, log);
        return new FleetFigures(float.NaN, float.NaN, float.NaN, top, climb, turn) { HoverError = hover };
    }

    /// <summary>A helicopter at cruise height with its rotor already at speed, at rest or moving forward.</summary>
    private static FlightTester Airborne(FlightProfile p, float speed)
    {
        var t = new FlightTester(p.File, new System.Numerics.Vector3(0, p.CruiseAltitude, 0));
        t.SpoolUpRotors();
        t.Body.Velocity = t.Node.Forward * speed;
        t.Collective = 0.5f;
        t.Step(1);
        t.Body.Velocity = t.Node.Forward * speed;
        return t;
    }

    /// <summary>Spools up on the ground, lifts to a low hover and returns the worst height error over 20 s of it.</summary>
    public static float Hover(FlightProfile p, Action<string>? log)
    {
        using var t = new FlightTester(p.File);
        t.Step(25);
        var ground = t.Altitude;
        var target = ground + 3f;
        t.Facade.Throttle = 0f;
        t.Fly(12, () => true); // rotor spool-up, collective down
        var onGround = t.Altitude - ground;
        float worst = 0, collective = 0, drift = 0;
        var samples = 0;
        t.Fly(45, () =>
        {
            t.HoldAltitudeWithCollective(target, maxClimb: 1.5f);
            t.HoldPitch(0f);
            t.HoldRoll(0f);
            t.HoldHeading(0f);
            if (t.Time < 37f) return true;
            worst = MathF.Max(worst, MathF.Abs(t.Altitude - target));
            collective += t.Facade.Throttle;
            drift = MathF.Max(drift, new System.Numerics.Vector2(t.Node.Position.X, t.Node.Position.Z).Length());
            samples++;
            return true;
        });
        if (samples == 0 || t.Flight.isCrashed) worst = float.NaN;
        log?.Invoke($"hover at {target - ground:F0} m: worst error {worst:F2} m over 20 s, mean collective {collective / Math.Max(1, samples):F2}, drift {drift:F1} m (spooled up {onGround:F2} m off the ground, crashed {t.Flight.isCrashed})");
        return worst;
    }

    /// <summary>Full collective from a hover, level attitude: the steady vertical climb rate.</summary>
    public static float Climb(FlightProfile p, Action<string>? log)
    {
        using var t = Airborne(p, 0f);
        var samples = new List<float>();
        t.Fly(p.ClimbTime, () =>
        {
            t.Collective = p.FullThrottle;
            t.HoldPitch(0f);
            t.HoldRoll(0f);
            t.HoldHeading(0f);
            if (t.Time > p.ClimbTime * 2f / 3f) samples.Add(t.ClimbRate);
            return true;
        });
        var climb = samples.Count > 0 ? samples.Average() : float.NaN;
        log?.Invoke($"climb at full collective: {climb:F2} m/s (pitch {t.Pitch:F1}, roll {t.Roll:F1}, crashed {t.Flight.isCrashed})");
        return climb;
    }

    /// <summary>Height held on the collective while the nose is pushed down until the collective is nearly full.</summary>
    public static float TopSpeed(FlightProfile p, Action<string>? log)
    {
        using var t = Airborne(p, p.TurnSpeed);
        var pitch = -5f;
        var samples = new List<float>();
        t.Fly(150, () =>
        {
            t.HoldAltitudeWithCollective(p.CruiseAltitude);
            pitch = Math.Clamp(pitch - (0.95f * p.FullThrottle - t.Facade.Throttle) * 2f * t.Dt, -30f, 5f);
            t.HoldPitch(pitch);
            t.HoldRoll(0f);
            t.Coordinate();
            if (t.Time > 130f) samples.Add(t.Speed);
            return true;
        });
        var top = samples.Count > 0 ? samples.Average() : float.NaN;
        log?.Invoke($"top level speed: {top:F1} m/s (altitude {t.Altitude:F0}, pitch {t.Pitch:F1}, collective {t.Facade.Throttle:F2}, crashed {t.Flight.isCrashed})");
        return top;
    }

    /// <summary>A level turn at the profile's bank and speed: height on the collective, speed on the pitch attitude.</summary>
    public static float Turn(FlightProfile p, Action<string>? log)
    {
        using var t = Airborne(p, p.TurnSpeed);
        t.PitchCommand = -3f;
        return FleetFigures.TimeLevelTurn(t, p, () =>
        {
            t.HoldAltitudeWithCollective(p.CruiseAltitude);
            t.HoldSpeedWithPitch(p.TurnSpeed, minPitch: -25f, maxPitch: 15f);
        }, coordinateWhileLevel: true, log);
    }
}
