using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>Asks before logging out; yes sends the host's log-out command.</summary>
public class LogoutPanel : BasePanel
{
    public Button? noBtn;
    public Button? yesBtn;

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdCom();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        AdShow.AdHome();
    }

    protected override void Init()
    {
        Wire(noBtn, () => UIManager.Instance.HidePanel<LogoutPanel>());
        Wire(yesBtn, AdShow.AdLogout);
    }
}
