using Skyward.Game.Missions;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The level list's mission window: the <see cref="MissionInfoScreen"/> of the level clicked (which makes it
/// the current mission the moment it shows), its total gold counted up with the coin sound, Play and Back.
/// Play starts the level as the list always has: one stamina point, or the stamina panel when there is none
/// (this window then stays). Back closes it.
/// </summary>
public class MissionInfoPanel : BasePanel
{
    public MissionInfoScreen? screen;
    public Button? playBtn;
    public Button? backBtn;
    public Button? closeBtn;

    /// <summary>Shows the window on <paramref name="info"/>; null when the window's template is missing.</summary>
    public static MissionInfoPanel? Open(MissionInfo info)
    {
        var panels = UIManager.Instance;
        var panel = panels.GetPanel<MissionInfoPanel>();
        if (panel?.screen == null) return panel;
        panel.screen._missionInfo = info;
        panels.ShowPanel<MissionInfoPanel>();
        return panel;
    }

    public override void ShowPanel()
    {
        var wasShowing = Node.ActiveSelf;
        FadeIn();
        if (screen == null) return;
        // shown again while up: the activation did not fill it, so fill it now
        if (wasShowing) screen.Refresh();
        if (screen._missionInfo != null) screen.AddMoneyEffect(MissionButton.TotalPrize(screen._missionInfo));
    }

    protected override void Init()
    {
        Wire(backBtn, () => UIManager.Instance.HidePanel<MissionInfoPanel>());
        Wire(closeBtn, () => UIManager.Instance.HidePanel<MissionInfoPanel>());
        Wire(playBtn, () => Play());
    }

    /// <summary>Starts the mission shown, as its level of its plane's list; true when the flight is on its way.</summary>
    public bool Play()
    {
        var info = screen?._missionInfo;
        if (info == null) return false;
        var (level, plane) = ShellFlights.LevelOf(info._id);
        return ShellFlights.StartLevel(level, plane: plane);
    }
}
