using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>
/// On-screen stick steering: the stick tagged "MoveBar" drives ailerons and elevator through a critically
/// damped smoothing every fixed step; the elevator's target is the stick plus the pitch trim, so the stick at
/// rest holds the trimmed elevator. Rudder is left alone.
/// </summary>
public class TiltControls : Component
{
    public Aircraft? _aircraft;
    public Joystick? joystickBar;
    public float _turnTime = 0.1f;
    public float _maxSpeed = 5f;
    public float _xSpeed;
    public float _zySpeed;

    protected override void Awake()
    {
        _aircraft = Node.GetComponent<Aircraft>();
        joystickBar = Node.FindWithTag("MoveBar")?.GetComponent<Joystick>();
        if (joystickBar == null) Platform.Diagnostics.Log.Error("No joystick tagged MoveBar.");
    }

    protected override void FixedUpdate()
    {
        if (_aircraft == null || joystickBar == null) return;
        var dt = Platform.Time.Time.FixedDeltaTime;
        var aileronsTarget = Mathf.Clamp01((joystickBar.Horizontal + 1f) / 2f);
        // the stick pushed up lowers the nose, unless the player inverted the pitch
        var vertical = ControlPreferences.InvertPitch ? -joystickBar.Vertical : joystickBar.Vertical;
        var elevatorTarget = _aircraft.ElevatorFor(Mathf.Clamp01((1f - vertical) / 2f));
        _aircraft.Ailerons = Mathf.SmoothDamp(_aircraft.Ailerons, aileronsTarget, ref _xSpeed, _turnTime, _maxSpeed, dt);
        _aircraft.Elevator = Mathf.SmoothDamp(_aircraft.Elevator, elevatorTarget, ref _zySpeed, _turnTime, _maxSpeed, dt);
    }
}
