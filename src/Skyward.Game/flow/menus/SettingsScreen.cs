using Skyward.Game.Player;
using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>The in-flight settings: steer by tilting or by the on-screen stick, and back to the pause screen.</summary>
public class SettingsScreen : Component
{
    public TiltControls? _tiltControl;
    public Node? _joystick;
    public PauseScreen? _pauseScreen;

    public void SetTiltControl()
    {
        _joystick?.SetActive(false);
        if (_tiltControl != null) _tiltControl.Enabled = true;
        GoBackToPauseScreen();
    }

    public void SetJoystickControl()
    {
        if (_tiltControl != null) _tiltControl.Enabled = false;
        _joystick?.SetActive(true);
        GoBackToPauseScreen();
    }

    public void GoBackToPauseScreen()
    {
        Node.SetActive(false);
        _pauseScreen?.Node.SetActive(true);
    }
}
