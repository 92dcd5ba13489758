using Skyward.Platform.Time;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The pause screen: the game stands still while it shows. Resume goes back to the flight; settings opens the
/// settings over it (closing them comes back here); restart flies the
/// mission again for a stamina point (the stamina panel opens over the paused game when there is none);
/// home leaves for the menu.
/// </summary>
public class PausePanel : BasePanel
{
    public Button? restartBtn;
    public Button? homeBtn;
    public Button? resumeBtn;
    public Button? settingBtn;

    public override void ShowPanel()
    {
        FadeIn();
        Time.TimeScale = 0f;
        AdShow.AdPause();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        Time.TimeScale = 1f;
        AdShow.AdInGame();
    }

    protected override void Init()
    {
        Wire(resumeBtn, () => UIManager.Instance.HidePanel<PausePanel>());
        Wire(restartBtn, () => ShellFlights.Restart());
        Wire(homeBtn, ShellFlights.GoHome);
        Wire(settingBtn, () => UIManager.Instance.ShowPanel<SettingPanel>());
    }
}
