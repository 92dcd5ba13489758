using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Player;

/// <summary>
/// Steers the nose (or tail) wheel with the rudder channel on the ground; the lock narrows with speed so
/// the aircraft does not swerve on the take-off run.
/// </summary>
public class NoseWheelSteering : Component
{
    public WheelCollider? wheel;
    public float maxAngle = 30f;

    /// <summary>Speed (m/s) at which the steering lock has fallen to a fifth.</summary>
    public float fadeSpeed = 25f;

    /// <summary>1 steers the same way as the rudder (nose wheel), −1 the other way (tail wheel).</summary>
    public float direction = 1f;

    private Aircraft? _aircraft;

    protected override void Awake() => _aircraft = Node.GetComponent<Aircraft>();

    protected override void FixedUpdate()
    {
        if (wheel == null || _aircraft == null) return;
        var speed = _aircraft.FlightModel?.speed ?? 0f;
        var lockAngle = maxAngle / (1f + 4f * Mathf.Clamp01(speed / fadeSpeed));
        wheel.SteerAngle = (_aircraft.Rudder - 0.5f) * 2f * lockAngle * direction;
    }
}
