namespace Skyward.Game.Player;

/// <summary>The flight controls a player can put on keys of their choice (the settings' key list, the F1 overlay).</summary>
public enum FlightControl
{
    PitchUp,
    PitchDown,
    RollLeft,
    RollRight,
    RudderLeft,
    RudderRight,
    ThrottleUp,
    ThrottleDown,
    ThrottleIdle,
    TrimNoseUp,
    TrimNoseDown,
    Flaps,
    Gear,
    Brakes,
    Engine,
    View,
    Fire,
    Drop,
    Restart,
    Pause,
}
