using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>Asks before logging out; yes sends the host's log-out command.</summary>
public class LogoutPanel : MenuDialog
{
    public Button? noBtn;
    public Button? yesBtn;

    protected override void Init()
    {
        Wire(noBtn, () => UIManager.Instance.HidePanel<LogoutPanel>());
        Wire(yesBtn, AdShow.AdLogout);
    }
}
