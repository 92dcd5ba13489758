using Skyward.Game.Shell;

namespace Skyward.Game.Missions;

/// <summary>
/// The one place a mission's end is shown to the player: the shell's win panel, with the gold the flight
/// paid, or its loss panel.
/// </summary>
public static class MissionOutcome
{
    public static void Show(Mission mission, bool won, int gold)
    {
        var panels = UIManager.Instance;
        if (won) panels.ShowPanel<WinPanel>()?.ShowPaid(gold);
        else panels.ShowPanel<LostPanel>();
    }
}
