/*
 * Poll runs once per frame and feeds the engine's input state in a fixed order: key and button
 * changes first, then the current key levels, pointer, buttons and wheel, then gamepad and
 * touches. Changes come from the input hook when it is installed, otherwise from the drawing
 * layer's queue of pressed keys. Device positions count y downward and are flipped with the screen
 * height, so that height must be in the same units as the mouse position. Touch positions are
 * remembered between polls to work out movement and endings; the other collections are scratch
 * space, which makes an instance unfit for concurrent calls.
 */
using System.Numerics;
using Raylib_cs;
using Skyward.Platform.Input;
using PKey = Skyward.Platform.Input.Key;
using PGamepadAxis = Skyward.Platform.Input.GamepadAxis;
using PGamepadButton = Skyward.Platform.Input.GamepadButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Copies the devices into the engine's input state before each frame: keyboard, mouse buttons, position
/// (turned to a bottom-left origin) and wheel, the first gamepad's sticks, triggers (0..1) and buttons, and
/// touch points as pointer events. Key and mouse-button presses and releases are handed over one by one, in
/// the order they happened (<see cref="GlfwInputHook"/>), so the input state's queue keeps even a tap whose
/// release came before the frame; without the hook, a key pressed and released between frames is still
/// found in the drawing layer's queue of pressed keys and handed over as a tap.
/// </summary>
internal sealed class DeviceInput
{
    private static readonly (PKey key, KeyboardKey raylib)[] s_keys = BuildKeyMap();

    /// <summary>
    /// Pairs buttons by position on the pad. The drawing layer's LeftTrigger1 and RightTrigger1 are
    /// the shoulder buttons; the analogue triggers are read as axes in PollGamepad.
    /// </summary>
    private static readonly (PGamepadButton ours, RGamepadButton raylib)[] s_buttons =
    [
        (PGamepadButton.South, RGamepadButton.RightFaceDown),
        (PGamepadButton.East, RGamepadButton.RightFaceRight),
        (PGamepadButton.West, RGamepadButton.RightFaceLeft),
        (PGamepadButton.North, RGamepadButton.RightFaceUp),
        (PGamepadButton.LeftShoulder, RGamepadButton.LeftTrigger1),
        (PGamepadButton.RightShoulder, RGamepadButton.RightTrigger1),
        (PGamepadButton.Back, RGamepadButton.MiddleLeft),
        (PGamepadButton.Start, RGamepadButton.MiddleRight),
        (PGamepadButton.LeftStick, RGamepadButton.LeftThumb),
        (PGamepadButton.RightStick, RGamepadButton.RightThumb),
        (PGamepadButton.DpadUp, RGamepadButton.LeftFaceUp),
        (PGamepadButton.DpadDown, RGamepadButton.LeftFaceDown),
        (PGamepadButton.DpadLeft, RGamepadButton.LeftFaceLeft),
        (PGamepadButton.DpadRight, RGamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Must stay below s_keys, because static fields are initialised in the order they are written.
    /// A device code listed twice in the key map would make ToDictionary throw and the whole type
    /// fail to initialise.
    /// </summary>
    private static readonly Dictionary<int, PKey> s_byCode = s_keys.ToDictionary(k => (int)k.raylib, k => k.key);

    private readonly List<GlfwInputHook.Change> _changes = new();
    /// <summary>
    /// Last known position of each touch that has not ended, by touch id, with y already flipped.
    /// </summary>
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<int> _seen = new();

    public static IReadOnlyList<(PKey key, KeyboardKey raylib)> KeyMap => s_keys;

    public void Poll(InputState input, int screenHeight)
    {
        if (GlfwInputHook.Installed) TakeChanges(input, screenHeight);
        else TakeQuickTaps(input);
        // the levels last: they change nothing the changes already said, and put right anything missed
        foreach (var (key, raylib) in s_keys) input.SetKey(key, Raylib.IsKeyDown(raylib));

        var mouse = Raylib.GetMousePosition();
        // Flips y to count from the bottom: with a height of 720, a mouse at y = 20 becomes 700.
        input.SetPointerPosition(new Vector2(mouse.X, screenHeight - mouse.Y));
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddWheel(wheel);

        PollGamepad(input);
        PollTouches(input, screenHeight, mouse);
    }

    private void TakeChanges(InputState input, int screenHeight)
    {
        // The list is reused from frame to frame, so old changes must go first or they would be
        // queued again.
        _changes.Clear();
        GlfwInputHook.Drain(_changes);
        foreach (var change in _changes)
        {
            if (change.Kind == GlfwInputHook.Kind.Key)
            {
                // Keys missing from the map are dropped here.
                if (s_byCode.TryGetValue(change.Code, out var key)) input.QueueKey(key, change.Down);
            }
            else if (change.Code is >= 0 and < 3)
            {
                // Uses the position carried by the change, not the one Poll reads later, so a
                // click counts where it was made even if the mouse has moved on since. Buttons
                // other than 0 to 2 are ignored.
                input.QueueMouseButton(change.Code, change.Down, new Vector2(change.Pointer.X, screenHeight - change.Pointer.Y));
            }
        }
    }

    /// <summary>Keys the drawing layer saw pressed since the last frame that are up again already: each was a tap.</summary>
    private static void TakeQuickTaps(InputState input)
    {
        // Each call takes one key off the queue, and 0 means it is empty.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // Skips unmapped keys, keys still held, which Poll reports through SetKey right after,
            // and keys whose press is already queued; a tap for those would count one press twice.
            if (!s_byCode.TryGetValue(code, out var key) || Raylib.IsKeyDown((KeyboardKey)code) || input.GetKeyQueuedDown(key)) continue;
            input.Tap(key);
        }
    }

    private static void PollGamepad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        if (!connected)
        {
            // Without a pad everything is put to rest; otherwise a stick or button held while
            // unplugging would stay held.
            for (var a = 0; a < (int)PGamepadAxis.Count; a++) input.SetGamepadAxis((PGamepadAxis)a, 0f);
            for (var b = 0; b < (int)PGamepadButton.Count; b++) input.SetGamepadButton((PGamepadButton)b, false);
            return;
        }
        input.SetGamepadAxis(PGamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftX));
        input.SetGamepadAxis(PGamepadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftY));
        input.SetGamepadAxis(PGamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightX));
        input.SetGamepadAxis(PGamepadAxis.RightY, Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightY));
        // At rest -1 gives 0, half way 0 gives 0.5, and fully pulled 1 gives 1.
        input.SetGamepadAxis(PGamepadAxis.LeftTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftTrigger)));
        input.SetGamepadAxis(PGamepadAxis.RightTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightTrigger)));
        foreach (var (ours, raylib) in s_buttons) input.SetGamepadButton(ours, Raylib.IsGamepadButtonDown(0, raylib));
    }

    /// <summary>Triggers report −1 at rest and +1 fully pulled; the engine wants 0..1.</summary>
    internal static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Derives the phases by comparing this poll's ids with _lastTouch. An id at (100, 200) that
    /// was unknown is Began; at (110, 200) in the next poll it is Moved by (10, 0); unchanged after
    /// that it is Stationary; once missing it is Ended.
    /// </summary>
    private void PollTouches(InputState input, int screenHeight, Vector2 mouse)
    {
        var count = Raylib.GetTouchPointCount();
        _touches.Clear();
        _seen.Clear();
        for (var i = 0; i < count; i++)
        {
            var raw = Raylib.GetTouchPosition(i);
            // the desktop layer reports a held mouse as one touch; the mouse is already the pointer
            if (count == 1 && Vector2.DistanceSquared(raw, mouse) < 0.25f && Raylib.IsMouseButtonDown(MouseButton.Left)) break;
            var id = Raylib.GetTouchPointId(i);
            var pos = new Vector2(raw.X, screenHeight - raw.Y);
            _seen.Add(id);
            if (_lastTouch.TryGetValue(id, out var last))
                _touches.Add(new Touch(id, pos, pos - last, pos == last ? PointerPhase.Stationary : PointerPhase.Moved));
            else
                _touches.Add(new Touch(id, pos, Vector2.Zero, PointerPhase.Began));
            // Stored only after the comparison above, which needs the previous position.
            _lastTouch[id] = pos;
        }
        // A lifted touch has no position any more, so its end is reported at the last one known.
        foreach (var (id, last) in _lastTouch)
            if (!_seen.Contains(id)) _touches.Add(new Touch(id, last, Vector2.Zero, PointerPhase.Ended));
        // Ended ids are forgotten, so each end is reported once and a reused id starts again with
        // Began.
        foreach (var t in _touches)
            if (t.Phase == PointerPhase.Ended) _lastTouch.Remove(t.Id);
        // An empty list is still passed on while the input state holds touches, so that the ones
        // that ended last frame are cleared.
        if (_touches.Count > 0 || input.TouchCount > 0) input.SetTouches(_touches);
    }

    private static (PKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(PKey, KeyboardKey)>();
        // The four loops rely on both enums numbering these runs consecutively and in the same
        // order, so that adding i to each start gives matching keys.
        for (var i = 0; i < 26; i++) map.Add((PKey.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((PKey.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((PKey.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 10; i++) map.Add((PKey.Keypad0 + i, KeyboardKey.Kp0 + i));
        // Keys outside those runs are paired by hand. A key missing here is neither polled nor
        // accepted from the change queue, and each device key may appear once only, as s_byCode is
        // built from this list.
        map.AddRange(
        [
            (PKey.Space, KeyboardKey.Space), (PKey.Return, KeyboardKey.Enter), (PKey.Escape, KeyboardKey.Escape),
            (PKey.Tab, KeyboardKey.Tab), (PKey.Backspace, KeyboardKey.Backspace), (PKey.Delete, KeyboardKey.Delete),
            (PKey.Insert, KeyboardKey.Insert), (PKey.Home, KeyboardKey.Home), (PKey.End, KeyboardKey.End),
            (PKey.PageUp, KeyboardKey.PageUp), (PKey.PageDown, KeyboardKey.PageDown),
            (PKey.LeftShift, KeyboardKey.LeftShift), (PKey.RightShift, KeyboardKey.RightShift),
            (PKey.LeftControl, KeyboardKey.LeftControl), (PKey.RightControl, KeyboardKey.RightControl),
            (PKey.LeftAlt, KeyboardKey.LeftAlt), (PKey.RightAlt, KeyboardKey.RightAlt),
            (PKey.UpArrow, KeyboardKey.Up), (PKey.DownArrow, KeyboardKey.Down),
            (PKey.LeftArrow, KeyboardKey.Left), (PKey.RightArrow, KeyboardKey.Right),
            (PKey.KeypadPlus, KeyboardKey.KpAdd), (PKey.KeypadMinus, KeyboardKey.KpSubtract),
            (PKey.KeypadEnter, KeyboardKey.KpEnter), (PKey.Minus, KeyboardKey.Minus), (PKey.Equals, KeyboardKey.Equal),
            (PKey.Comma, KeyboardKey.Comma), (PKey.Period, KeyboardKey.Period), (PKey.Slash, KeyboardKey.Slash),
        ]);
        return map.ToArray();
    }
}
