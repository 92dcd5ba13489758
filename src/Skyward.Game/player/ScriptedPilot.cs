using Skyward.Platform.Core;

namespace Skyward.Game.Player;

/// <summary>
/// Marks a player aircraft flown by a script (a recorded input timeline, a test pilot) instead of a person.
/// The on-screen stick writes ailerons and elevator every fixed step, even untouched, so it is switched off
/// while the script flies; the other controls only write when they are used and stay as they are (a key the
/// script presses still works). Stick steering added to the aircraft later is added switched off.
/// </summary>
public class ScriptedPilot : Component
{
    /// <summary>Hands <paramref name="aircraft"/> to the script: its stick steering stops writing the channels.</summary>
    public static ScriptedPilot TakeControl(Node aircraft)
    {
        var pilot = aircraft.GetComponent<ScriptedPilot>() ?? aircraft.AddComponent<ScriptedPilot>();
        foreach (var tilt in aircraft.GetComponents<TiltControls>()) tilt.Enabled = false;
        return pilot;
    }

    /// <summary>Whether a script flies <paramref name="aircraft"/>.</summary>
    public static bool Flies(Node aircraft) => aircraft.GetComponent<ScriptedPilot>() != null;
}
