namespace Skyward.Game.Player;

/// <summary>What became of a request to put a flight control on a key.</summary>
public enum KeyBindingResult
{
    /// <summary>The control now answers to the key.</summary>
    Bound,

    /// <summary>The key belongs to the game itself (Escape, F1, F11, Shift, the throttle digits) and cannot be taken.</summary>
    Reserved,

    /// <summary>Another control has the key; nothing changed.</summary>
    InUse,

    /// <summary>No such key or slot; nothing changed.</summary>
    Invalid,
}
