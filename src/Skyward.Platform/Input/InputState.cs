using System.Numerics;

namespace Skyward.Platform.Input;

/// <summary>
/// What the devices say this frame, filled by the front end (or a test) before each frame. A key that went
/// down during a frame reads as pressed for that whole frame, every fixed step of it included.
/// Screen positions are pixels with the origin at the bottom-left corner and y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _heldLastFrame = new bool[(int)Key.Count];
    private readonly bool[] _tapped = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseLast = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly float[] _pad = new float[(int)GamepadAxis.Count];
    private readonly bool[] _padButtons = new bool[(int)GamepadButton.Count];
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axisOverrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Key[]> _buttons = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private float _pendingWheel;

    public InputState()
    {
        AddAxis(new AxisBinding
        {
            Name = "Horizontal", PositiveKeys = [Key.D, Key.RightArrow], NegativeKeys = [Key.A, Key.LeftArrow],
            Gamepad = GamepadAxis.LeftX,
        });
        AddAxis(new AxisBinding
        {
            Name = "Vertical", PositiveKeys = [Key.W, Key.UpArrow], NegativeKeys = [Key.S, Key.DownArrow],
            Gamepad = GamepadAxis.LeftY, InvertGamepad = true,
        });
        AddAxis(new AxisBinding { Name = "Mouse ScrollWheel", Sensitivity = 0f });
        // right trigger opens, left trigger closes: −1..1
        AddAxis(new AxisBinding
        {
            Name = "Throttle", Gamepad = GamepadAxis.RightTrigger, NegativeGamepad = GamepadAxis.LeftTrigger, DeadZone = 0.05f,
        });
        _buttons["Fire1"] = [Key.LeftControl];
        _buttons["Jump"] = [Key.Space];
        _buttons["Submit"] = [Key.Return];
        _buttons["Cancel"] = [Key.Escape];
    }

    // ------------------------------------------------------------ written by the front end / tests

    public void SetKey(Key key, bool down) => _held[(int)key] = down;

    /// <summary>Presses a key for exactly one frame (down this frame, up after it).</summary>
    public void Tap(Key key) => _tapped[(int)key] = true;

    public void SetMouseButton(int button, bool down)
    {
        if (button >= 0 && button < _mouse.Length) _mouse[button] = down;
    }

    public void SetPointerPosition(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void AddWheel(float delta) => _pendingWheel += delta;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _pad[(int)axis] = Math.Clamp(value, -1f, 1f);
    public void SetGamepadButton(GamepadButton button, bool down) => _padButtons[(int)button] = down;
    public bool GamepadConnected { get; set; }

    /// <summary>Device acceleration in g; (0, −1, 0) is a phone lying flat face up.</summary>
    public Vector3 Acceleration { get; set; } = new(0, -1, 0);

    /// <summary>Forces a named axis to a value until cleared with null (tests, touch widgets).</summary>
    public void SetAxisOverride(string name, float? value)
    {
        if (value is { } v) _axisOverrides[name] = v;
        else _axisOverrides.Remove(name);
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void AddAxis(AxisBinding binding) => _axes[binding.Name] = binding;
    public void SetButton(string name, params Key[] keys) => _buttons[name] = keys;
    public IReadOnlyDictionary<string, AxisBinding> Axes => _axes;

    // ------------------------------------------------------------ read by the game

    public bool GetKey(Key key) => _held[(int)key] || _pressed[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];

    /// <summary>Takes this frame's press of <paramref name="key"/> for oneself: nobody else sees it pressed this frame.</summary>
    public void ConsumeKeyDown(Key key)
    {
        _pressed[(int)key] = false;
        _tapped[(int)key] = false;
    }
    public bool GetKeyUp(Key key) => _released[(int)key];

    public bool AnyKey
    {
        get
        {
            foreach (var k in _held)
                if (k) return true;
            return false;
        }
    }

    public bool GetMouseButton(int button) => button >= 0 && button < 3 && (_mouse[button] || _mouseDown[button]);
    public bool GetMouseButtonDown(int button) => button >= 0 && button < 3 && _mouseDown[button];
    public bool GetMouseButtonUp(int button) => button >= 0 && button < 3 && _mouseUp[button];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float MouseScrollDelta { get; private set; }
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public float GetGamepadAxis(GamepadAxis axis) => _pad[(int)axis];
    public bool GetGamepadButton(GamepadButton button) => _padButtons[(int)button];

    /// <summary>Value of a named axis in −1..1; an unknown name reads 0.</summary>
    public float GetAxis(string name)
    {
        if (_axisOverrides.TryGetValue(name, out var forced)) return forced;
        if (name == "Mouse ScrollWheel") return MouseScrollDelta;
        if (!_axes.TryGetValue(name, out var b)) return 0f;
        var value = b.KeyValue;
        if (b.Gamepad is { } g)
        {
            var p = PadValue(b, g);
            if (MathF.Abs(p) < b.DeadZone) p = 0f;
            if (MathF.Abs(p) > MathF.Abs(value)) value = p;
        }
        return value;
    }

    /// <summary>Axis without key smoothing: −1, 0 or 1 from keys, else the gamepad.</summary>
    public float GetAxisRaw(string name)
    {
        if (_axisOverrides.TryGetValue(name, out var forced)) return forced;
        if (!_axes.TryGetValue(name, out var b)) return 0f;
        var value = KeyDirection(b);
        if (value == 0f && b.Gamepad is { } g) value = PadValue(b, g);
        return value;
    }

    private float PadValue(AxisBinding b, GamepadAxis g)
    {
        var p = _pad[(int)g] - (b.NegativeGamepad is { } n ? _pad[(int)n] : 0f);
        return Math.Clamp(p * (b.InvertGamepad ? -1f : 1f), -1f, 1f);
    }

    public bool GetButton(string name)
    {
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys)
            if (GetKey(k)) return true;
        return false;
    }

    public bool GetButtonDown(string name)
    {
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys)
            if (GetKeyDown(k)) return true;
        return false;
    }

    // ------------------------------------------------------------ frame edges (called by the engine)

    internal void BeginFrame(float unscaledDelta)
    {
        for (var i = 0; i < _held.Length; i++)
        {
            var down = _held[i] || _tapped[i];
            _pressed[i] = down && !_heldLastFrame[i];
            _released[i] = !down && _heldLastFrame[i];
        }
        for (var i = 0; i < _mouse.Length; i++)
        {
            _mouseDown[i] = _mouse[i] && !_mouseLast[i];
            _mouseUp[i] = !_mouse[i] && _mouseLast[i];
        }
        MouseScrollDelta = _pendingWheel;
        _pendingWheel = 0f;
        foreach (var b in _axes.Values) UpdateKeyAxis(b, unscaledDelta);
    }

    internal void EndFrame()
    {
        for (var i = 0; i < _held.Length; i++)
        {
            _heldLastFrame[i] = _held[i] || _tapped[i];
            if (_tapped[i])
            {
                _tapped[i] = false;
            }
        }
        Array.Copy(_mouse, _mouseLast, _mouse.Length);
        PointerDelta = Vector2.Zero;
    }

    private float KeyDirection(AxisBinding b)
    {
        var dir = 0f;
        foreach (var k in b.PositiveKeys)
            if (GetKey(k)) { dir += 1f; break; }
        foreach (var k in b.NegativeKeys)
            if (GetKey(k)) { dir -= 1f; break; }
        return dir;
    }

    private void UpdateKeyAxis(AxisBinding b, float dt)
    {
        var dir = KeyDirection(b);
        if (b.Sensitivity <= 0f)
        {
            b.KeyValue = dir;
            return;
        }
        if (dir != 0f)
        {
            if (b.Snap && MathF.Sign(b.KeyValue) != 0 && MathF.Sign(b.KeyValue) != MathF.Sign(dir)) b.KeyValue = 0f;
            b.KeyValue = Math.Clamp(b.KeyValue + dir * b.Sensitivity * dt, -1f, 1f);
        }
        else
        {
            var mag = MathF.Max(0f, MathF.Abs(b.KeyValue) - b.Gravity * dt);
            b.KeyValue = MathF.Sign(b.KeyValue) * mag;
        }
    }
}
