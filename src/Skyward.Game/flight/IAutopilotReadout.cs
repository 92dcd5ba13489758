namespace Skyward.Game.Flight;

/// <summary>
/// A component beside the aircraft that shows the controller's state on screen (the camera rig's autopilot
/// meter). The controller writes its line every fixed step when a meter is attached.
/// </summary>
public interface IAutopilotReadout
{
    /// <summary>True when a text widget is bound to receive the autopilot line.</summary>
    bool hasAutopilotMeter { get; }

    void setAutopilotText(string text);
}
