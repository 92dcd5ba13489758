using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Player;

/// <summary>
/// Steers the nose (or tail) wheel with the rudder channel on the ground, and a float's water rudder on the
/// water; the lock narrows with speed so the aircraft does not swerve on the take-off run.
/// </summary>
public class NoseWheelSteering : Component
{
    public WheelCollider? wheel;

    /// <summary>The float that serves as water rudder (a hull's stern), steered the same way.</summary>
    public Floater? waterRudder;
    public float maxAngle = 30f;

    /// <summary>Speed (m/s) at which the steering lock has fallen to a fifth.</summary>
    public float fadeSpeed = 25f;

    /// <summary>
    /// Speed (m/s) at which the water rudder's lock has fallen to half: its bite grows with the square of the speed,
    /// so its lock falls with the square too (a turn on the spot at taxi pace, a light touch on the take-off run).
    /// </summary>
    public float waterRudderSpeed = 10f;

    /// <summary>1 steers the same way as the rudder (nose wheel), −1 the other way (tail wheel).</summary>
    public float direction = 1f;

    private Aircraft? _aircraft;

    protected override void Awake() => _aircraft = Node.GetComponent<Aircraft>();

    protected override void FixedUpdate()
    {
        if ((wheel == null && waterRudder == null) || _aircraft == null) return;
        var speed = _aircraft.FlightModel?.speed ?? 0f;
        var lockAngle = maxAngle / (1f + 4f * Mathf.Clamp01(speed / fadeSpeed));
        var input = (_aircraft.Rudder - 0.5f) * 2f;
        if (wheel != null) wheel.SteerAngle = input * lockAngle * direction;
        if (waterRudder == null) return;
        // a stern rudder turns the stern the other way: right rudder turns its blade to the left
        var ratio = speed / MathF.Max(waterRudderSpeed, 0.01f);
        waterRudder.SteerAngle = -input * maxAngle / (1f + ratio * ratio);
    }
}
