using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// The hands of the closed-loop test pilots: attitude, climb, speed and bank holds and a turn coordinator, flying
/// only through the controls a <see cref="TimelineRecorder"/> turns into an input file, with the state a
/// <see cref="CircuitLog"/> observes.
/// </summary>
internal abstract class PilotLaws(TimelineRecorder recorder)
{
    protected const float Dt = 0.02f;

    protected readonly TimelineRecorder _recorder = recorder;
    protected float _pitchCommand, _elevatorTrim, _aileronTrim, _rudderTrim, _throttleTrim = 0.6f, _bankCommand;
    protected float _lastPitch = float.NaN, _lastRoll, _lastHeading;
    protected float _pitchRate, _rollRate, _yawRate;

    /// <summary>
    /// Elevator per degree of pitch error, per degree a second of pitch rate and per degree-second of the error's
    /// integral; degrees of pitch per m/s of climb error.
    /// </summary>
    protected float PitchGain = 0.04f, PitchRateGain = 0.01f, PitchIntegral = 0.05f, ClimbGain = 1f;

    public CircuitLog Log { get; } = new();

    protected Node Node => Log.Aircraft!.Node;
    protected float Pitch => -Mathf.NormalizeAngle180(Node.EulerAngles.X);
    protected float Roll => -Mathf.NormalizeAngle180(Node.EulerAngles.Z);
    protected float Height => Log.Position.Y - Log.GroundY;

    /// <summary>Speed through the air (the wind taken off the ground speed): what the wings and the speed holds feel.</summary>
    protected float AirSpeed => (Log.Body!.Velocity - Game.Flight.GWindBasic.windAt(Log.Position)).Length();

    /// <summary>Direction of travel over the ground, 0..360 with north along +z: steering by it corrects for drift.</summary>
    protected float Track
    {
        get
        {
            var v = Log.Body!.Velocity;
            return v.X * v.X + v.Z * v.Z < 1f ? Log.Heading : Mathf.NormalizeAngle360(MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg);
        }
    }

    protected float ClimbRate => Log.Body!.Velocity.Y;

    /// <summary>Sideslip through the air in degrees: positive when the aircraft moves to its right of where it points.</summary>
    protected float Slip
    {
        get
        {
            var local = Node.InverseTransformDirection(Log.Body!.Velocity - Game.Flight.GWindBasic.windAt(Log.Position));
            return MathF.Atan2(local.X, MathF.Max(1f, local.Z)) * Mathf.Rad2Deg;
        }
    }


    protected void Rates()
    {
        var pitch = Pitch;
        var roll = Roll;
        var heading = Log.Heading;
        if (!float.IsNaN(_lastPitch))
        {
            _pitchRate = (pitch - _lastPitch) / Dt;
            _rollRate = Mathf.DeltaAngle(_lastRoll, roll) / Dt;
            _yawRate = Mathf.DeltaAngle(_lastHeading, heading) / Dt;
        }
        _lastPitch = pitch;
        _lastRoll = roll;
        _lastHeading = heading;
    }

    protected void FlyBank(float bank)
    {
        _bankCommand = Mathf.MoveTowards(_bankCommand, bank, 10f * Dt);
        HoldRoll(_bankCommand);
    }

    protected void HoldPitch(float target)
    {
        var e = target - Pitch;
        _elevatorTrim = Math.Clamp(_elevatorTrim + e * PitchIntegral * Dt, -0.5f, 0.5f);
        _recorder.Want("elevator", Mathf.Clamp01(0.5f + _elevatorTrim + e * PitchGain - _pitchRate * PitchRateGain));
    }

    protected void HoldRoll(float target)
    {
        var e = target - Roll;
        _aileronTrim = Math.Clamp(_aileronTrim + e * 0.03f * Dt, -0.5f, 0.5f);
        _recorder.Want("ailerons", Mathf.Clamp01(0.5f + _aileronTrim + e * 0.03f - _rollRate * 0.01f));
    }

    protected void Coordinate()
    {
        var slip = Slip;
        _rudderTrim = Math.Clamp(_rudderTrim + slip * 0.05f * Dt, -0.5f, 0.5f);
        _recorder.Want("rudder", Mathf.Clamp01(0.5f + _rudderTrim + slip * 0.05f));
    }

    protected void HoldClimb(float climb, float minPitch, float maxPitch)
    {
        var e = climb - ClimbRate;
        _pitchCommand = Math.Clamp(_pitchCommand + e * 1.5f * ClimbGain * Dt, minPitch, maxPitch);
        HoldPitch(_pitchCommand + e * ClimbGain);
    }

    protected void HoldSpeedWithPitch(float speed, float minPitch, float maxPitch)
    {
        var e = AirSpeed - speed;
        _pitchCommand = Math.Clamp(_pitchCommand + e * 0.8f * Dt, minPitch, maxPitch);
        HoldPitch(_pitchCommand + e * 0.5f);
    }

    protected void HoldSpeedWithThrottle(float speed)
    {
        var e = speed - AirSpeed;
        _throttleTrim = Math.Clamp(_throttleTrim + e * 0.03f * Dt, 0f, 1f);
        _recorder.Want("throttle", Mathf.Clamp01(_throttleTrim + e * 0.1f));
    }
}
