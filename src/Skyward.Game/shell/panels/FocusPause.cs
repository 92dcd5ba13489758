using Skyward.Platform.Core;

namespace Skyward.Game.Shell;

/// <summary>
/// Pauses the flight when the game's window loses the keyboard focus (another window was chosen): the pause
/// panel opens as the back key would open it, and stays until the player resumes.
/// </summary>
public class FocusPause : Component
{
    private bool _focused = true;

    protected override void Update()
    {
        var focused = CurrentEngine.Services.WindowFocused;
        if (focused == _focused) return;
        _focused = focused;
        if (!focused && UIManager.Instance.TopShowingPanel() is GamePanel flight) flight.OnBackKey();
    }
}
