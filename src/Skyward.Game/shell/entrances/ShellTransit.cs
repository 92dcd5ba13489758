using Skyward.Game.Flow;

namespace Skyward.Game.Shell;

/// <summary>
/// The shell's side of the transit scenes: the panels of the scene left behind (win, loss, pause, mission window, level list,
/// home, in-flight) go, and the loading panel fills its bar before the target scene is loaded.
/// </summary>
public sealed class ShellTransit : ITransitPanelHost
{
    public static readonly ShellTransit Instance = new();

    public void HideFlowPanelsAndShowLoading()
    {
        var panels = UIManager.Instance;
        panels.HidePanel<WinPanel>();
        panels.HidePanel<LostPanel>();
        panels.HidePanel<PausePanel>();
        panels.HidePanel<MissionInfoPanel>();
        panels.HidePanel<LevelPanel>();
        panels.HidePanel<MainPanel>();
        panels.HidePanel<GamePanel>();
        panels.ShowPanel<LoadPanel>();
    }

    public void FillLoadingPanel(Action whenFilled)
    {
        var loading = UIManager.Instance.FindPanel<LoadPanel>();
        if (loading == null) whenFilled();
        else loading.GoMain(whenFilled);
    }

    public int CurrentLevelId => BrawnManager.Instance.tempLevelId;
}
