using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;
using PlatformInput = Skyward.Platform.Input.Input;

namespace Skyward.Game.Player;

/// <summary>
/// Flies the player aircraft from the keyboard and a gamepad, beside the touch controls. The stick keys move
/// the stick progressively (a tap deflects it a little, holding reaches full deflection in about a second) and
/// let it return to the trimmed centre when released; the left stick deflects it directly. Home/End (or Shift
/// with the pitch keys, or the d-pad) trim the pitch; Q/E and the right stick work the rudder; throttle keys,
/// digits and the triggers move the throttle; B holds the brakes; G toggles the gear and V / Shift+V lower and
/// raise the flaps a notch. The keys are those of the player's key table (<see cref="KeyBindings"/>; the ones
/// named here are its defaults), and the player's inverted pitch, sensitivity and gamepad dead zone
/// (<see cref="ControlPreferences"/>) apply. It runs after the touch stick in each step, so whichever is in use wins.
/// </summary>
[ExecutionOrder(100)]
public class KeyboardFlightControls : Component
{
    /// <summary>Stick travel per second while a key is held, in channel units (0.5 is full deflection from centre).</summary>
    public float stickRate = 0.5f;

    /// <summary>Stick travel per second back to centre once the keys are let go.</summary>
    public float centreRate = 1.5f;

    public float throttleRate = 0.5f;

    /// <summary>Trim travel per second while Home, End or the d-pad is held.</summary>
    public float trimRate = 0.2f;

    /// <summary>Trim step of one press of Shift with a pitch key.</summary>
    public float trimStep = 0.05f;

    /// <summary>Flap positions a notch at a time: up, take-off, landing.</summary>
    public float[] flapNotches = { 0f, 0.5f, 1f };

    /// <summary>Highest throttle the keys reach; above 1 is afterburner (jets set 2).</summary>
    public float maxThrottle = 1f;

    private Aircraft? _aircraft;
    private BrakeController? _brakeController;
    private KeyBindings _keys = null!;
    private float _stickPitch, _stickRoll, _stickYaw; // deflections from centre, −0.5 … 0.5
    private bool _stickActive, _rudderActive, _brakesHeld, _padGearHeld, _padFlapsDownHeld, _padFlapsUpHeld;
    private float _writtenTrim = float.NaN;

    protected override void Awake()
    {
        _aircraft = Node.GetComponent<Aircraft>();
        _brakeController = Node.GetComponent<BrakeController>();
        _keys = KeyBindings.Current;
    }

    protected override void Update()
    {
        if (_aircraft == null) return;
        var dt = Platform.Time.Time.UnscaledDeltaTime;
        if (Platform.Time.Time.TimeScale <= 0f) return;

        // throttle: keys ramp, digits set, triggers ramp
        var throttle = _aircraft.Throttle;
        var up = _keys.Held(FlightControl.ThrottleUp) ? 1f : 0f;
        var down = _keys.Held(FlightControl.ThrottleDown) ? 1f : 0f;
        var pad = PlatformInput.GetGamepadAxis(GamepadAxis.RightTrigger) - PlatformInput.GetGamepadAxis(GamepadAxis.LeftTrigger);
        var change = (up - down + pad) * throttleRate * dt;
        if (change != 0f) _aircraft.Throttle = Math.Clamp(throttle + change, 0f, maxThrottle);
        for (var i = 0; i <= 9; i++)
        {
            if (!PlatformInput.GetKeyDown(Key.Alpha0 + i)) continue;
            _aircraft.Throttle = i == 0 ? 1f : i / 10f;
        }
        if (_keys.Pressed(FlightControl.ThrottleIdle)) _aircraft.Throttle = 0f;

        // gear, flaps and brakes
        var padGear = PlatformInput.GetGamepadButton(GamepadButton.North);
        if ((_keys.Pressed(FlightControl.Gear) || (padGear && !_padGearHeld)) && _aircraft.HasRetractableGear)
            _aircraft.LandingGears = _aircraft.LandingGears == 1f ? 0f : 1f;
        _padGearHeld = padGear;

        var shift = PlatformInput.GetKey(Key.LeftShift) || PlatformInput.GetKey(Key.RightShift);
        var padFlapsDown = PlatformInput.GetGamepadButton(GamepadButton.DpadRight);
        var padFlapsUp = PlatformInput.GetGamepadButton(GamepadButton.DpadLeft);
        if (_aircraft.HasFlaps)
        {
            var v = _keys.Pressed(FlightControl.Flaps);
            if ((v && !shift) || (padFlapsDown && !_padFlapsDownHeld)) _aircraft.Flaps = NextNotch(_aircraft.Flaps, +1);
            if ((v && shift) || (padFlapsUp && !_padFlapsUpHeld)) _aircraft.Flaps = NextNotch(_aircraft.Flaps, -1);
        }
        _padFlapsDownHeld = padFlapsDown;
        _padFlapsUpHeld = padFlapsUp;

        var brakes = _keys.Held(FlightControl.Brakes) || PlatformInput.GetGamepadButton(GamepadButton.South);
        if (brakes != _brakesHeld)
        {
            _brakesHeld = brakes;
            _aircraft.Brakes = brakes ? 1f : 0f;
            if (_brakeController != null) _brakeController._brakeInput = brakes ? 1f : 0f;
        }
    }

    /// <summary>The flap position one notch further down (+1) or up (−1) from <paramref name="flaps"/>.</summary>
    public float NextNotch(float flaps, int direction)
    {
        if (flapNotches.Length == 0) return flaps;
        if (direction > 0)
        {
            foreach (var notch in flapNotches)
                if (notch > flaps + 1e-3f) return notch;
            return flapNotches[^1];
        }
        for (var i = flapNotches.Length - 1; i >= 0; i--)
            if (flapNotches[i] < flaps - 1e-3f) return flapNotches[i];
        return flapNotches[0];
    }

    protected override void FixedUpdate()
    {
        if (_aircraft == null) return;
        var dt = Platform.Time.Time.FixedDeltaTime;
        var shift = PlatformInput.GetKey(Key.LeftShift) || PlatformInput.GetKey(Key.RightShift);

        // pitch trim: Home/End and the d-pad travel while held; Shift with a pitch key steps it (the flight model
        // itself steps it for Shift with S/W, its own trim keys, so only the arrows are stepped here)
        var trim = _aircraft.ElevatorTrim;
        var trimDirection = 0f;
        if (_keys.Held(FlightControl.TrimNoseUp) || PlatformInput.GetGamepadButton(GamepadButton.DpadDown)) trimDirection += 1f;
        if (_keys.Held(FlightControl.TrimNoseDown) || PlatformInput.GetGamepadButton(GamepadButton.DpadUp)) trimDirection -= 1f;
        if (trimDirection != 0f) _aircraft.ElevatorTrim = trim + trimDirection * trimRate * dt;
        var invert = ControlPreferences.InvertPitch;
        var noseUp = invert ? FlightControl.PitchDown : FlightControl.PitchUp;
        var noseDown = invert ? FlightControl.PitchUp : FlightControl.PitchDown;
        if (shift && PlatformInput.GetKeyDown(_keys.Get(noseUp, 1))) _aircraft.ElevatorTrim = _aircraft.ElevatorTrim + trimStep;
        if (shift && PlatformInput.GetKeyDown(_keys.Get(noseDown, 1))) _aircraft.ElevatorTrim = _aircraft.ElevatorTrim - trimStep;

        // stick: keys move it progressively and let it back to centre, the gamepad deflects it directly; with
        // Shift held the pitch keys trim instead
        var pitch = shift ? 0f : Direction(noseUp, noseDown); // pulling back raises the elevator
        var roll = Direction(FlightControl.RollRight, FlightControl.RollLeft);
        var padX = Pad(GamepadAxis.LeftX);
        var padY = Pad(GamepadAxis.LeftY) * (invert ? -1f : 1f); // stick pulled towards the pilot reads positive on pads
        var keysActive = pitch != 0f || roll != 0f;
        var trimMoved = _aircraft.ElevatorTrim != _writtenTrim;
        if (keysActive || padX != 0f || padY != 0f)
        {
            if (!_stickActive)
            {
                // take over from wherever the other controls left the stick
                _stickPitch = _aircraft.Elevator - _aircraft.ElevatorFor(0.5f);
                _stickRoll = _aircraft.Ailerons - 0.5f;
            }
            _stickActive = true;
            _stickPitch = padY != 0f ? PadDeflection(padY) : Move(_stickPitch, pitch, dt);
            _stickRoll = padX != 0f ? PadDeflection(padX) : Move(_stickRoll, roll, dt);
            Write();
        }
        else if (_stickActive || trimMoved)
        {
            _stickPitch = Mathf.MoveTowards(_stickPitch, 0f, centreRate * dt);
            _stickRoll = Mathf.MoveTowards(_stickRoll, 0f, centreRate * dt);
            Write();
            _stickActive = _stickPitch != 0f || _stickRoll != 0f;
        }

        var yaw = Direction(FlightControl.RudderRight, FlightControl.RudderLeft);
        var padYaw = Pad(GamepadAxis.RightX);
        if (yaw != 0f || padYaw != 0f)
        {
            if (!_rudderActive) _stickYaw = _aircraft.Rudder - 0.5f;
            _rudderActive = true;
            _stickYaw = padYaw != 0f ? PadDeflection(padYaw) : Move(_stickYaw, yaw, dt);
            _aircraft.Rudder = 0.5f + _stickYaw;
        }
        else if (_rudderActive)
        {
            _stickYaw = Mathf.MoveTowards(_stickYaw, 0f, centreRate * dt);
            _aircraft.Rudder = 0.5f + _stickYaw;
            _rudderActive = _stickYaw != 0f;
        }
    }

    private void Write()
    {
        _aircraft!.Elevator = _aircraft.ElevatorFor(0.5f + _stickPitch);
        _aircraft.Ailerons = 0.5f + _stickRoll;
        _writtenTrim = _aircraft.ElevatorTrim;
    }

    /// <summary>Moves a deflection along a held key, or back towards centre when the key points the other way.</summary>
    private float Move(float deflection, float direction, float dt)
    {
        if (direction == 0f) return Mathf.MoveTowards(deflection, 0f, centreRate * dt);
        // pressing against a deflection brings the stick back at the centring rate first
        var rate = MathF.Sign(deflection) == -MathF.Sign(direction) && deflection != 0f ? centreRate : stickRate * ControlPreferences.Sensitivity;
        return Math.Clamp(deflection + direction * rate * dt, -0.5f, 0.5f);
    }

    /// <summary>A gamepad stick's reading, 0 inside the player's dead zone.</summary>
    private static float Pad(GamepadAxis axis)
    {
        var v = PlatformInput.GetGamepadAxis(axis);
        return MathF.Abs(v) < ControlPreferences.GamepadDeadZone ? 0f : v;
    }

    /// <summary>The stick deflection a gamepad stick at <paramref name="v"/> gives, scaled by the player's sensitivity.</summary>
    private static float PadDeflection(float v) => Math.Clamp(v * 0.5f * ControlPreferences.Sensitivity, -0.5f, 0.5f);

    private float Direction(FlightControl plus, FlightControl minus)
    {
        var d = 0f;
        if (_keys.Held(plus)) d += 1f;
        if (_keys.Held(minus)) d -= 1f;
        return d;
    }
}
