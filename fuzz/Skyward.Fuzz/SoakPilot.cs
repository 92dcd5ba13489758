using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Fuzz;

/// <summary>
/// A closed-loop pilot for long flights: it takes off, then flies towards a new random target — a height,
/// a heading and a speed (a height and a drift for the helicopter) — every one to three minutes, through the
/// facade's channels, as a person with a steady hand would. A crash puts the aircraft back in the air
/// (counted), so the flight goes on for as long as it is asked to.
/// </summary>
public sealed class SoakPilot(bool helicopter, int seed) : EngineModule
{
    private const float Dt = 0.02f;

    private readonly GameRandom _random = new(seed);
    private Aircraft? _facade;
    private GAircraft? _aircraft;
    private double _nextTarget;
    private float _height = 300f, _heading, _speed = 40f, _pitch = 0f;
    private float _elevatorTrim, _aileronTrim, _throttleTrim = 0.5f, _pitchCommand;
    private float _lastPitch = float.NaN, _lastRoll, _pitchRate, _rollRate;
    private bool _airborne;
    private double _slowSince = double.NaN;

    public int Respawns { get; private set; }
    public int Targets { get; private set; }

    public override void BeforeFixedStep(float deltaTime)
    {
        var time = Engine.Time.FixedTimeDouble;
        if (_facade is not { IsDestroyed: false })
        {
            _facade = Engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>();
            _aircraft = _facade?.Node.GetComponent<GAircraft>();
            if (_facade == null || _aircraft == null) return;
            ScriptedPilot.TakeControl(_facade.Node);
        }
        var node = _facade.Node;
        // a crash, or a stop somewhere off the runway (in a field, against a hill), puts it back in the air
        var stopped = _aircraft!.speed < 2f && !(helicopter && _airborne);
        if (!stopped) _slowSince = double.NaN;
        else if (double.IsNaN(_slowSince)) _slowSince = time;
        if (_aircraft.isCrashed || node.Position.Y < -50f || node.Position.Y > 20_000f || time - _slowSince > 30)
        {
            Respawn(node);
            return;
        }
        if (time >= _nextTarget) NewTarget(time);
        var pitch = -Mathf.NormalizeAngle180(node.EulerAngles.X);
        var roll = -Mathf.NormalizeAngle180(node.EulerAngles.Z);
        if (!float.IsNaN(_lastPitch))
        {
            _pitchRate = (pitch - _lastPitch) / Dt;
            _rollRate = Mathf.DeltaAngle(_lastRoll, roll) / Dt;
        }
        _lastPitch = pitch;
        _lastRoll = roll;
        var climb = node.GetComponent<Platform.Physics.RigidBody>()?.Velocity.Y ?? 0f;
        var heightError = _height - node.Position.Y;
        _facade.Brakes = 0f;
        if (helicopter) Hover(pitch, roll, climb, heightError);
        else Fly(node, pitch, roll, climb, heightError);
    }

    private void Fly(Node node, float pitch, float roll, float climb, float heightError)
    {
        var speed = _aircraft!.speed;
        _airborne |= _aircraft.distanceToGround > 30f;
        _facade!.LandingGears = _airborne ? 0f : 1f;
        if (!_airborne)
        {
            // the take-off run: wings level along the runway, full power, rotate at flying speed
            HoldPitch(pitch, speed < 24f ? 0f : 9f);
            HoldRoll(roll, 0f);
            _facade.Throttle = 1f;
            _facade.Rudder = Mathf.Clamp01(0.5f + Mathf.DeltaAngle(Heading(node), 0f) * 0.02f);
            return;
        }
        // climb rate from the height error, pitch from the climb rate, throttle from the speed
        var wantedClimb = Math.Clamp(heightError * 0.05f, -6f, 8f);
        var e = wantedClimb - climb;
        _pitchCommand = Math.Clamp(_pitchCommand + e * 1.5f * Dt, -10f, 15f);
        HoldPitch(pitch, _pitchCommand + e);
        var headingError = Mathf.DeltaAngle(Heading(node), _heading);
        HoldRoll(roll, Math.Clamp(headingError * 0.8f, -30f, 30f));
        var se = _speed - speed;
        _throttleTrim = Math.Clamp(_throttleTrim + se * 0.03f * Dt, 0.2f, 1f);
        _facade.Throttle = Mathf.Clamp01(_throttleTrim + se * 0.1f);
        _facade.Rudder = 0.5f;
    }

    private void Hover(float pitch, float roll, float climb, float heightError)
    {
        _airborne |= _aircraft!.distanceToGround > 5f;
        var wantedClimb = Math.Clamp(heightError * 0.3f, -3f, 3f);
        var e = wantedClimb - climb;
        _throttleTrim = Math.Clamp(_throttleTrim + e * 0.05f * Dt, 0f, 1f);
        _facade!.Throttle = Mathf.Clamp01(_throttleTrim + e * 0.1f);
        HoldPitch(pitch, _pitch);
        HoldRoll(roll, 0f);
        _facade.Rudder = 0.5f;
    }

    private void HoldPitch(float pitch, float target)
    {
        var e = target - pitch;
        _elevatorTrim = Math.Clamp(_elevatorTrim + e * 0.05f * Dt, -0.5f, 0.5f);
        _facade!.Elevator = Mathf.Clamp01(0.5f + _elevatorTrim + e * 0.04f - _pitchRate * 0.01f);
    }

    private void HoldRoll(float roll, float target)
    {
        var e = target - roll;
        _aileronTrim = Math.Clamp(_aileronTrim + e * 0.03f * Dt, -0.5f, 0.5f);
        _facade!.Ailerons = Mathf.Clamp01(0.5f + _aileronTrim + e * 0.03f - _rollRate * 0.01f);
    }

    private void NewTarget(double time)
    {
        Targets++;
        _nextTarget = time + _random.NextInRange(60f, 180f);
        _height = _random.NextInRange(helicopter ? 40f : 200f, helicopter ? 300f : 1500f);
        _heading = _random.NextInRange(0f, 360f);
        _speed = _random.NextInRange(35f, 70f);
        _pitch = _random.NextInRange(-4f, 4f);
    }

    private void Respawn(Node node)
    {
        Respawns++;
        var at = new Vector3(_random.NextInRange(-2000f, 2000f), _height + 200f, _random.NextInRange(-2000f, 2000f));
        _aircraft!.placeAt(at, new Vector3(0f, _heading, 0f), true, helicopter ? 0f : 45f, true, helicopter ? 0.6f : 0.8f);
        _aircraft.isCrashed = false;
        _airborne = true;
        _slowSince = double.NaN;
        _lastPitch = float.NaN;
        _elevatorTrim = _aileronTrim = _pitchCommand = 0f;
        _throttleTrim = 0.6f;
    }

    private static float Heading(Node node)
    {
        var f = node.Forward;
        var h = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        return h < 0f ? h + 360f : h;
    }
}
