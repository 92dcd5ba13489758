using Skyward.Game.Flow;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The win panel: a won level unlocks the next one; next flies the following level for a stamina point
/// (level 1 again once all ten are open), restart and home as on every result panel. Shows the gold the
/// mission paid.
/// </summary>
public class WinPanel : ResultPanel
{
    public Button? nextBtn;

    /// <summary>The gold the win paid (the won star and the no-restart star).</summary>
    public Text? prize;

    protected override string Sound => "Sounds/Win";

    public override void ShowPanel()
    {
        var shell = BrawnManager.Instance;
        // the level won is the mission's place on its list (the same as the level clicked, and right for a
        // mission started straight from the command line too)
        var (level, _) = ShellFlights.LevelOf(GameManager.CurrentMission);
        if (level > 0) shell.tempLevelId = level;
        if (shell.tempLevelId >= shell.Levels) shell.NextLevel();
        base.ShowPanel();
        AdShow.AdWin();
        ClientIdeSystem.Control(ClientIde.ReqOperate, "3");
        var info = GameManager.CurrentMissionInfo;
        ShowPaid(info == null ? 0 : info._objective1Prize + info._objective3Prize);
    }

    /// <summary>Shows the gold the flight paid.</summary>
    public void ShowPaid(int gold)
    {
        if (prize != null) prize.Content = "+" + Progress.Gold.Format(gold);
    }

    protected override void Init()
    {
        base.Init();
        Wire(nextBtn, Next);
    }

    /// <summary>The next level of the list: level + 1, or level 1 once every level is open.</summary>
    public static int NextLevelId(int level, int unlocked) => unlocked >= BrawnManager.LevelCount ? 1 : level + 1;

    /// <summary>The next level of the list the mission won is on (for a mission started from the command line, its own plane's list).</summary>
    public void Next()
    {
        var shell = BrawnManager.Instance;
        var next = NextLevelId(shell.tempLevelId, shell.Levels);
        var (_, plane) = ShellFlights.LevelOf(GameManager.CurrentMission);
        if (shell.Brawns > 0 && ShellFlights.Mission(ShellFlights.MissionOfLevel(next, plane)) == null)
        {
            // past the last mission of the list: back to the menu
            ShellFlights.GoHome();
            return;
        }
        ShellFlights.StartLevel(next, fromFlight: true, plane);
    }
}
