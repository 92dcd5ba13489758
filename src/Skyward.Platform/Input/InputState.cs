using System.Numerics;

namespace Skyward.Platform.Input;

/// <summary>
/// What the devices say this frame, filled by the front end (or a test) before each frame. A key that went
/// down during a frame reads as pressed for that whole frame, every fixed step of it included.
/// Screen positions are pixels with the origin at the bottom-left corner and y up.
/// <para>
/// Presses and releases of keys and mouse buttons are queued in the order they happened and taken in at the
/// start of the next frame. A key or button changes at most once a frame: a press and its release that came
/// between two frames read as pressed in one frame and released in the next, so no tap or click is lost
/// however short it was or however long the frame took.
/// </para>
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;

    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _keyQueuedDown = new bool[(int)Key.Count];
    private readonly bool[] _keyChanged = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _taken = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[MouseButtons];
    private readonly bool[] _mouseQueuedDown = new bool[MouseButtons];
    private readonly bool[] _mouseChanged = new bool[MouseButtons];
    private readonly bool[] _mouseDown = new bool[MouseButtons];
    private readonly bool[] _mouseUp = new bool[MouseButtons];
    private readonly int[] _pressCount = new int[(int)Key.Count];
    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _deferred = new();
    private readonly float[] _pad = new float[(int)GamepadAxis.Count];
    private readonly bool[] _padButtons = new bool[(int)GamepadButton.Count];
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axisOverrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Key[]> _buttons = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private readonly bool[] _scriptHeld = new bool[(int)Key.Count];
    private readonly Dictionary<string, VirtualButton> _virtualButtons = new(StringComparer.Ordinal);
    private float _pendingWheel;

    /// <summary>A named button held by something other than a key (an on-screen button), with its edges.</summary>
    private sealed class VirtualButton
    {
        public bool Held;
        public bool HeldLastFrame;
        public bool Pressed;
    }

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

    /// <summary>
    /// The key is held (or not) from now on, as a device that reports levels says: a change from the last level
    /// given queues a press or a release.
    /// </summary>
    public void SetKey(Key key, bool down)
    {
        if (!IsKey(key) || _keyQueuedDown[(int)key] == down) return;
        QueueKey(key, down);
    }

    /// <summary>Queues a press (or release) of a key, taken in at the start of the next frame, in order.</summary>
    public void QueueKey(Key key, bool down)
    {
        if (!IsKey(key)) return;
        _keyQueuedDown[(int)key] = down;
        _queue.Add(new InputEvent(InputEventKind.Key, (int)key, down, null));
    }

    /// <summary>Presses a key for one frame: down in the next frame, up in the one after it.</summary>
    public void Tap(Key key)
    {
        QueueKey(key, true);
        QueueKey(key, false);
    }

    /// <summary>
    /// Presses a key from now to the end of the current frame (the fixed steps still to come in it and the
    /// frame's updates see it pressed); it is released at the start of the next frame. A scripted input applied
    /// inside a fixed step uses this, so the step it is due in sees it.
    /// </summary>
    public void PressDuringFrame(Key key)
    {
        if (!IsKey(key)) return;
        var i = (int)key;
        if (_held[i]) return;
        _held[i] = true;
        _pressed[i] = true;
        _pressCount[i]++;
        _keyChanged[i] = true;
        QueueKey(key, false);
    }

    /// <summary>
    /// Holds a key down for a script (a timeline's "hold") beside whatever the devices say: it reads held until
    /// the script lets go, and pressed in the frame the hold begins when it was not already down.
    /// </summary>
    public void HoldKey(Key key, bool held)
    {
        if (!IsKey(key)) return;
        var i = (int)key;
        if (_scriptHeld[i] == held) return;
        _scriptHeld[i] = held;
        if (held && !_held[i])
        {
            _pressed[i] = true;
            _pressCount[i]++;
        }
        else if (!held && !_held[i])
        {
            Release(i);
        }
    }

    /// <summary>
    /// Holds (or lets go of) a named button as its keys would (on-screen buttons): <see cref="GetButton"/> reads
    /// it held, and <see cref="GetButtonDown"/> pressed in the first frame it is held.
    /// </summary>
    public void SetButtonHeld(string name, bool held)
    {
        if (!_virtualButtons.TryGetValue(name, out var button))
        {
            if (!held) return;
            button = new VirtualButton();
            _virtualButtons[name] = button;
        }
        button.Held = held;
    }

    /// <summary>The mouse button is held (or not) from now on; a change from the last level given is queued.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or >= MouseButtons || _mouseQueuedDown[button] == down) return;
        QueueMouseButton(button, down);
    }

    /// <summary>
    /// Queues a press (or release) of a mouse button, taken in at the start of the next frame, in order; with a
    /// position the pointer is there from that frame on (where a device saw the button change).
    /// </summary>
    public void QueueMouseButton(int button, bool down, Vector2? position = null)
    {
        if (button is < 0 or >= MouseButtons) return;
        _mouseQueuedDown[button] = down;
        _queue.Add(new InputEvent(InputEventKind.MouseButton, button, down, position));
    }

    /// <summary>A click of a mouse button at a screen point: pressed there in the next frame, released in the one after.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        QueueMouseButton(button, true, position);
        QueueMouseButton(button, false, position);
    }

    /// <summary>Whether the key is down once everything queued so far has been taken in.</summary>
    public bool GetKeyQueuedDown(Key key) => IsKey(key) && _keyQueuedDown[(int)key];

    /// <summary>How often the key went down since the start (diagnostics and the run report).</summary>
    public int PressCount(Key key) => IsKey(key) ? _pressCount[(int)key] : 0;

    /// <summary>How often a mouse button went down since the start.</summary>
    public int MousePresses { get; private set; }

    /// <summary>Presses and releases waiting for the next frame.</summary>
    public int QueuedEvents => _queue.Count;

    private static bool IsKey(Key key) => key > Key.None && key < Key.Count;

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

    public bool GetKey(Key key) => IsKey(key) && !_taken[(int)key] && (_held[(int)key] || _scriptHeld[(int)key]);
    public bool GetKeyDown(Key key) => IsKey(key) && _pressed[(int)key];
    public bool GetKeyUp(Key key) => IsKey(key) && _released[(int)key];

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/> for oneself: nobody else sees it pressed this frame,
    /// nor held while it stays down, nor the release that ends it (a back key that closed an overlay does not
    /// also close the screen under it when it is let go).
    /// </summary>
    public void ConsumeKeyDown(Key key)
    {
        if (!IsKey(key)) return;
        var i = (int)key;
        if (_pressed[i] && (_held[i] || _scriptHeld[i])) _taken[i] = true;
        _pressed[i] = false;
    }

    /// <summary>The first key pressed this frame (in key order), or <see cref="Key.None"/>: what a key-binding screen waits for.</summary>
    public Key FirstKeyDown()
    {
        for (var i = 1; i < (int)Key.Count; i++)
            if (_pressed[i]) return (Key)i;
        return Key.None;
    }

    public bool AnyKey
    {
        get
        {
            foreach (var k in _held)
                if (k) return true;
            foreach (var k in _scriptHeld)
                if (k) return true;
            return false;
        }
    }

    public bool GetMouseButton(int button) => button is >= 0 and < MouseButtons && _mouse[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < MouseButtons && _mouseDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < MouseButtons && _mouseUp[button];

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
        if (_virtualButtons.TryGetValue(name, out var held) && (held.Held || held.Pressed)) return true;
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys)
            if (GetKey(k)) return true;
        return false;
    }

    public bool GetButtonDown(string name)
    {
        if (_virtualButtons.TryGetValue(name, out var held) && held.Pressed) return true;
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys)
            if (GetKeyDown(k)) return true;
        return false;
    }

    // ------------------------------------------------------------ frame edges (called by the engine)

    internal void BeginFrame(float unscaledDelta)
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_keyChanged);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_mouseChanged);
        TakeQueuedEvents();
        foreach (var b in _virtualButtons.Values)
        {
            b.Pressed = b.Held && !b.HeldLastFrame;
            b.HeldLastFrame = b.Held;
        }
        MouseScrollDelta = _pendingWheel;
        _pendingWheel = 0f;
        foreach (var b in _axes.Values) UpdateKeyAxis(b, unscaledDelta);
    }

    /// <summary>
    /// Applies the queued presses and releases in order. The first change of a key or button this frame is
    /// taken; a later one (the release of a tap) waits for the next frame, and so does everything queued after
    /// it for the same key or button, keeping their order.
    /// </summary>
    private void TakeQueuedEvents()
    {
        if (_queue.Count == 0) return;
        _deferred.Clear();
        foreach (var e in _queue)
        {
            if (e.Kind == InputEventKind.Key)
            {
                if (_keyChanged[e.Code]) { _deferred.Add(e); continue; }
                if (_held[e.Code] == e.Down) continue;
                _held[e.Code] = e.Down;
                _keyChanged[e.Code] = true;
                if (e.Down)
                {
                    _pressed[e.Code] = true;
                    _pressCount[e.Code]++;
                }
                else
                {
                    Release(e.Code);
                }
            }
            else
            {
                if (_mouseChanged[e.Code]) { _deferred.Add(e); continue; }
                if (e.Position is { } at) SetPointerPosition(at);
                if (_mouse[e.Code] == e.Down) continue;
                _mouse[e.Code] = e.Down;
                _mouseChanged[e.Code] = true;
                if (e.Down)
                {
                    _mouseDown[e.Code] = true;
                    MousePresses++;
                }
                else
                {
                    _mouseUp[e.Code] = true;
                }
            }
        }
        _queue.Clear();
        _queue.AddRange(_deferred);
    }

    internal void EndFrame() => PointerDelta = Vector2.Zero;

    // the release of a taken press is the taker's too
    private void Release(int key)
    {
        if (_taken[key]) _taken[key] = false;
        else _released[key] = true;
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

    private enum InputEventKind : byte
    {
        Key,
        MouseButton,
    }

    private readonly record struct InputEvent(InputEventKind Kind, int Code, bool Down, Vector2? Position);
}
