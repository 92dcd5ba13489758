using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Player;

/// <summary>
/// Turn and level assist: with power on, a bank yaws the aircraft towards the low wing and rolls it back
/// towards level, both fading out as the pitch steepens to 60°.
/// </summary>
public class FlightAssist : Component
{
    private const float _turnAssistStrength = 2000f;
    private const float _autoLevelStrength = 3000f;
    private const float _minThrottle = 0.1f;
    private const float _pitchLimit = 60f;
    private const float _rollLimit = 90f;

    private RigidBody? _body;
    private Aircraft? _aircraft;

    protected override void Awake()
    {
        _body = Node.GetComponent<RigidBody>();
        _aircraft = Node.GetComponent<Aircraft>();
    }

    protected override void FixedUpdate()
    {
        if (_body == null || _aircraft == null) return;
        if (_aircraft.Throttle < _minThrottle) return;
        var euler = Node.LocalEulerAngles;
        var pitch = Mathf.NormalizeAngle180(euler.X);
        var roll = Mathf.NormalizeAngle180(euler.Z);
        var f = Mathf.InverseLerp(_pitchLimit, 0f, MathF.Abs(pitch));
        var r = Math.Clamp(roll, -_rollLimit, _rollLimit) / -_rollLimit;
        var dt = Platform.Time.Time.DeltaTime;
        _body.AddTorque(Vector3.UnitY * f * r * _turnAssistStrength * dt, ForceMode.Acceleration);
        _body.AddTorque(Node.Forward * f * r * _autoLevelStrength * dt, ForceMode.Acceleration);
    }
}
