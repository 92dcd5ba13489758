using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;

namespace Skyward.Game.Player;

/// <summary>
/// Flies the player aircraft from the keyboard and a gamepad, beside the touch controls. Stick keys and the
/// left stick write ailerons and elevator while they are in use (ramped, then centred when let go), Q/E and
/// the right stick the rudder; throttle keys, digits and the triggers move the throttle; B holds the
/// brakes; G toggles the gear. It runs after the touch stick in each step, so whichever is in use wins.
/// </summary>
[ExecutionOrder(100)]
public class KeyboardFlightControls : Component
{
    /// <summary>Stick travel per second while a key is held (full deflection from centre in 1/rate/2 s).</summary>
    public float stickRate = 3f;
    public float throttleRate = 0.5f;
    public float padDeadZone = 0.12f;

    /// <summary>Highest throttle the keys reach; above 1 is afterburner (jets set 2).</summary>
    public float maxThrottle = 1f;

    private Aircraft? _aircraft;
    private BrakeController? _brakeController;
    private float _elevator = 0.5f, _ailerons = 0.5f, _rudder = 0.5f;
    private bool _stickActive, _rudderActive, _brakesHeld, _padGearHeld;

    protected override void Awake()
    {
        _aircraft = Node.GetComponent<Aircraft>();
        _brakeController = Node.GetComponent<BrakeController>();
    }

    protected override void Update()
    {
        if (_aircraft == null) return;
        var dt = Platform.Time.Time.UnscaledDeltaTime;
        if (Platform.Time.Time.TimeScale <= 0f) return;

        // throttle: keys ramp, digits set, triggers ramp
        var throttle = _aircraft.Throttle;
        var up = Held(Key.R, Key.PageUp, Key.KeypadPlus) ? 1f : 0f;
        var down = Held(Key.F, Key.PageDown, Key.KeypadMinus) ? 1f : 0f;
        var pad = Platform.Input.Input.GetGamepadAxis(GamepadAxis.RightTrigger) - Platform.Input.Input.GetGamepadAxis(GamepadAxis.LeftTrigger);
        var change = (up - down + pad) * throttleRate * dt;
        if (change != 0f) _aircraft.Throttle = Math.Clamp(throttle + change, 0f, maxThrottle);
        for (var i = 0; i <= 9; i++)
        {
            if (!Platform.Input.Input.GetKeyDown(Key.Alpha0 + i)) continue;
            _aircraft.Throttle = i == 0 ? 1f : i / 10f;
        }
        if (Platform.Input.Input.GetKeyDown(Key.Backspace)) _aircraft.Throttle = 0f;

        // gear and brakes
        var padGear = Platform.Input.Input.GetGamepadButton(GamepadButton.North);
        if (Platform.Input.Input.GetKeyDown(Key.G) || (padGear && !_padGearHeld))
            _aircraft.LandingGears = _aircraft.LandingGears == 1f ? 0f : 1f;
        _padGearHeld = padGear;
        var brakes = Held(Key.B, Key.Space, Key.None) || Platform.Input.Input.GetGamepadButton(GamepadButton.South);
        if (brakes != _brakesHeld)
        {
            _brakesHeld = brakes;
            _aircraft.Brakes = brakes ? 1f : 0f;
            if (_brakeController != null) _brakeController._brakeInput = brakes ? 1f : 0f;
        }
    }

    protected override void FixedUpdate()
    {
        if (_aircraft == null) return;
        var dt = Platform.Time.Time.FixedDeltaTime;

        // stick: keys give a ramped deflection, the gamepad a direct one
        var pitch = Direction(Key.S, Key.DownArrow, Key.W, Key.UpArrow); // pulling back raises the elevator channel
        var roll = Direction(Key.D, Key.RightArrow, Key.A, Key.LeftArrow);
        var padX = Pad(GamepadAxis.LeftX);
        var padY = Pad(GamepadAxis.LeftY); // stick pulled towards the pilot reads positive on pads
        var keysActive = pitch != 0f || roll != 0f;
        if (keysActive || padX != 0f || padY != 0f)
        {
            if (!_stickActive)
            {
                _elevator = _aircraft.Elevator;
                _ailerons = _aircraft.Ailerons;
            }
            _stickActive = true;
            _elevator = padY != 0f ? 0.5f + padY * 0.5f : Ramp(_elevator, pitch, dt);
            _ailerons = padX != 0f ? 0.5f + padX * 0.5f : Ramp(_ailerons, roll, dt);
            _aircraft.Elevator = _elevator;
            _aircraft.Ailerons = _ailerons;
        }
        else if (_stickActive)
        {
            _elevator = Mathf.MoveTowards(_elevator, 0.5f, stickRate * dt);
            _ailerons = Mathf.MoveTowards(_ailerons, 0.5f, stickRate * dt);
            _aircraft.Elevator = _elevator;
            _aircraft.Ailerons = _ailerons;
            _stickActive = _elevator != 0.5f || _ailerons != 0.5f;
        }

        var yaw = Direction(Key.E, Key.None, Key.Q, Key.None);
        var padYaw = Pad(GamepadAxis.RightX);
        if (yaw != 0f || padYaw != 0f)
        {
            if (!_rudderActive) _rudder = _aircraft.Rudder;
            _rudderActive = true;
            _rudder = padYaw != 0f ? 0.5f + padYaw * 0.5f : Ramp(_rudder, yaw, dt);
            _aircraft.Rudder = _rudder;
        }
        else if (_rudderActive)
        {
            _rudder = Mathf.MoveTowards(_rudder, 0.5f, stickRate * dt);
            _aircraft.Rudder = _rudder;
            _rudderActive = _rudder != 0.5f;
        }
    }

    private float Ramp(float value, float direction, float dt) =>
        direction == 0f
            ? Mathf.MoveTowards(value, 0.5f, stickRate * dt)
            : Mathf.Clamp01(value + direction * stickRate * dt);

    private float Pad(GamepadAxis axis)
    {
        var v = Platform.Input.Input.GetGamepadAxis(axis);
        return MathF.Abs(v) < padDeadZone ? 0f : v;
    }

    private static bool Held(Key a, Key b, Key c) =>
        Platform.Input.Input.GetKey(a) || Platform.Input.Input.GetKey(b) || (c != Key.None && Platform.Input.Input.GetKey(c));

    private static float Direction(Key plus, Key plusAlt, Key minus, Key minusAlt)
    {
        var d = 0f;
        if (Platform.Input.Input.GetKey(plus) || (plusAlt != Key.None && Platform.Input.Input.GetKey(plusAlt))) d += 1f;
        if (Platform.Input.Input.GetKey(minus) || (minusAlt != Key.None && Platform.Input.Input.GetKey(minusAlt))) d -= 1f;
        return d;
    }
}
