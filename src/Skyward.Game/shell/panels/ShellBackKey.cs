using Skyward.Game.Flow;

namespace Skyward.Game.Shell;

/// <summary>
/// The back key (Escape) of the shell's screens: each release acts on the top panel showing — a dialog
/// closes, the flight pauses (and a second press resumes), the home screen asks whether to leave the game.
/// </summary>
public class ShellBackKey : BackButtonHandler
{
    public override void BackButtonPressed()
    {
        base.BackButtonPressed();
        UIManager.Instance.TopShowingPanel()?.OnBackKey();
    }
}
