using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Input;

namespace Skyward.Game.Player;

/// <summary>
/// The table of keys the flight controls answer to: two keys a control (a main one and a second one, either
/// may be empty), the defaults of the keyboard table, and the player's changes kept in the preference store
/// ("KeyBinding.&lt;control&gt;" = "S,DownArrow"), so they hold from one launch to the next. A key serves one
/// control at most; the keys the game keeps for itself are never given out. One table per running game.
/// </summary>
public sealed class KeyBindings : EngineModule
{
    public const string PreferencePrefix = "KeyBinding.";
    public const int Slots = 2;

    private static readonly FlightControl[] s_controls = Enum.GetValues<FlightControl>();

    private readonly Key[,] _keys = new Key[s_controls.Length, Slots];
    private bool _loaded;

    public static KeyBindings Current => Engine.Current.GetModule<KeyBindings>();

    /// <summary>Every control, in the order the lists show them.</summary>
    public static IReadOnlyList<FlightControl> Controls => s_controls;

    /// <summary>Raised after a key changed (a rebinding, a reset).</summary>
    public event Action? Changed;

    /// <summary>
    /// A key list is waiting for the player to press a new key: what would act on a key press (the pause key,
    /// the controls help) leaves it alone meanwhile.
    /// </summary>
    public bool Capturing { get; set; }

    /// <summary>The keys a control has out of the box.</summary>
    public static (Key First, Key Second) Default(FlightControl control) => control switch
    {
        FlightControl.PitchUp => (Key.S, Key.DownArrow),
        FlightControl.PitchDown => (Key.W, Key.UpArrow),
        FlightControl.RollLeft => (Key.A, Key.LeftArrow),
        FlightControl.RollRight => (Key.D, Key.RightArrow),
        FlightControl.RudderLeft => (Key.Q, Key.None),
        FlightControl.RudderRight => (Key.E, Key.None),
        FlightControl.ThrottleUp => (Key.R, Key.PageUp),
        FlightControl.ThrottleDown => (Key.F, Key.PageDown),
        FlightControl.ThrottleIdle => (Key.Backspace, Key.None),
        FlightControl.TrimNoseUp => (Key.End, Key.None),
        FlightControl.TrimNoseDown => (Key.Home, Key.None),
        FlightControl.Flaps => (Key.V, Key.None),
        FlightControl.Gear => (Key.G, Key.None),
        FlightControl.Brakes => (Key.B, Key.Space),
        FlightControl.Engine => (Key.F4, Key.None),
        FlightControl.View => (Key.C, Key.None),
        FlightControl.Fire => (Key.Return, Key.LeftControl),
        FlightControl.Drop => (Key.X, Key.None),
        FlightControl.Restart => (Key.T, Key.None),
        FlightControl.Pause => (Key.P, Key.None),
        _ => (Key.None, Key.None),
    };

    /// <summary>
    /// Keys the game keeps for itself: Escape (pause and back), F1 (the controls), F11 (full screen), Shift
    /// (with the pitch keys it trims, with the flaps key it raises them) and the digits (throttle 10 % … 100 %).
    /// </summary>
    public static bool IsReserved(Key key) =>
        key is Key.Escape or Key.F1 or Key.F11 or Key.LeftShift or Key.RightShift || key is >= Key.Alpha0 and <= Key.Alpha9;

    /// <summary>The key in slot 0 (main) or 1 (second) of a control; <see cref="Key.None"/> when empty.</summary>
    public Key Get(FlightControl control, int slot)
    {
        Load();
        return slot is >= 0 and < Slots ? _keys[(int)control, slot] : Key.None;
    }

    /// <summary>The control a key serves, or null.</summary>
    public FlightControl? ControlOf(Key key)
    {
        Load();
        if (key == Key.None) return null;
        foreach (var control in s_controls)
            for (var slot = 0; slot < Slots; slot++)
                if (_keys[(int)control, slot] == key) return control;
        return null;
    }

    /// <summary>Whether any key of the control is held.</summary>
    public bool Held(FlightControl control)
    {
        Load();
        for (var slot = 0; slot < Slots; slot++)
            if (_keys[(int)control, slot] is var key && key != Key.None && Engine.Input.GetKey(key)) return true;
        return false;
    }

    /// <summary>Whether a key of the control went down this frame.</summary>
    public bool Pressed(FlightControl control)
    {
        Load();
        for (var slot = 0; slot < Slots; slot++)
            if (_keys[(int)control, slot] is var key && key != Key.None && Engine.Input.GetKeyDown(key)) return true;
        return false;
    }

    /// <summary>
    /// Puts <paramref name="control"/> on <paramref name="key"/> in <paramref name="slot"/> and keeps it; refused
    /// for a reserved key or one another control has (<paramref name="holder"/> tells which). Choosing the key
    /// the slot already has, or the control's other key, is allowed (the two swap).
    /// </summary>
    public KeyBindingResult Bind(FlightControl control, int slot, Key key, out FlightControl? holder)
    {
        Load();
        holder = null;
        if (slot is < 0 or >= Slots || key <= Key.None || key >= Key.Count || !Enum.IsDefined(control)) return KeyBindingResult.Invalid;
        if (IsReserved(key)) return KeyBindingResult.Reserved;
        var owner = ControlOf(key);
        if (owner is { } other && other != control)
        {
            holder = other;
            return KeyBindingResult.InUse;
        }
        var c = (int)control;
        var before = _keys[c, slot];
        if (before == key) return KeyBindingResult.Bound;
        var otherSlot = 1 - slot;
        if (_keys[c, otherSlot] == key) _keys[c, otherSlot] = before;
        _keys[c, slot] = key;
        if (_keys[c, 0] == Key.None && _keys[c, 1] != Key.None) (_keys[c, 0], _keys[c, 1]) = (_keys[c, 1], Key.None);
        Store(control);
        Engine.Preferences.Save();
        Changed?.Invoke();
        return KeyBindingResult.Bound;
    }

    /// <summary>Empties the second key of a control (the main one always has a key).</summary>
    public void ClearSecond(FlightControl control)
    {
        Load();
        if (_keys[(int)control, 1] == Key.None) return;
        _keys[(int)control, 1] = Key.None;
        Store(control);
        Engine.Preferences.Save();
        Changed?.Invoke();
    }

    /// <summary>Every control back on its keys out of the box; the stored changes are forgotten.</summary>
    public void ResetToDefaults()
    {
        foreach (var control in s_controls)
        {
            SetDefault(control);
            Engine.Preferences.DeleteKey(PreferencePrefix + control);
        }
        _loaded = true;
        Engine.Preferences.Save();
        Changed?.Invoke();
    }

    /// <summary>The text a control's keys are stored as: key names joined by a comma.</summary>
    public string Stored(FlightControl control)
    {
        Load();
        var first = _keys[(int)control, 0];
        var second = _keys[(int)control, 1];
        return second == Key.None ? first.ToString() : first + "," + second;
    }

    // Read once from the store: the defaults, then each stored control whose keys are all valid and free.
    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        foreach (var control in s_controls) SetDefault(control);
        var store = Engine.Preferences;
        foreach (var control in s_controls)
        {
            var name = PreferencePrefix + control;
            if (!store.HasKey(name)) continue;
            if (Parse(store.GetString(name, "")) is not { } keys)
            {
                Log.Warning($"Key binding '{name}' = \"{store.GetString(name, "")}\" cannot be read: the control keeps its default keys.");
                continue;
            }
            // a key another control has now (a default of one stored earlier) is taken from that control
            foreach (var key in new[] { keys.First, keys.Second })
                if (key != Key.None && ControlOf(key) is { } holder && holder != control) Remove(holder, key);
            _keys[(int)control, 0] = keys.First;
            _keys[(int)control, 1] = keys.Second;
        }
    }

    private void Remove(FlightControl control, Key key)
    {
        var c = (int)control;
        if (_keys[c, 1] == key) _keys[c, 1] = Key.None;
        if (_keys[c, 0] != key) return;
        _keys[c, 0] = _keys[c, 1];
        _keys[c, 1] = Key.None;
    }

    /// <summary>"S,DownArrow" → the two keys; null when a name is unknown, reserved, repeated or the main key is missing.</summary>
    public static (Key First, Key Second)? Parse(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length is 0 or > Slots) return null;
        var keys = new Key[Slots];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!Enum.TryParse<Key>(parts[i], ignoreCase: false, out var key) || !Enum.IsDefined(key) || key is Key.None or Key.Count
                || int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _) || IsReserved(key))
                return null;
            keys[i] = key;
        }
        if (keys[0] == keys[1]) return null;
        return (keys[0], keys[1]);
    }

    private void SetDefault(FlightControl control)
    {
        var (first, second) = Default(control);
        _keys[(int)control, 0] = first;
        _keys[(int)control, 1] = second;
    }

    private void Store(FlightControl control)
    {
        var (first, second) = Default(control);
        var name = PreferencePrefix + control;
        if (_keys[(int)control, 0] == first && _keys[(int)control, 1] == second) Engine.Preferences.DeleteKey(name);
        else Engine.Preferences.SetString(name, Stored(control));
    }
}
