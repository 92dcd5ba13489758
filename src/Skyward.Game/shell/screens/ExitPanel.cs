using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// Asks before leaving the game when the channel wants a confirmation; otherwise the game is left at once.
/// Leaving is the host's quit command.
/// </summary>
public class ExitPanel : BasePanel
{
    public Button? noBtn;
    public Button? yesBtn;

    public override void ShowPanel()
    {
        // unseen until the channel says whether to ask
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        ClientIdeSystem.Control(ClientIde.ChannelInfo, channel =>
        {
            if (IsDestroyed) return;
            if (channel.showExit)
            {
                AdShow.AdCom();
                FadeIn();
            }
            else
            {
                Exit();
            }
        });
    }

    protected override void Init()
    {
        Wire(noBtn, () => UIManager.Instance.HidePanel<ExitPanel>());
        Wire(yesBtn, Exit);
    }

    public void Exit()
    {
        UIManager.Instance.HidePanel<ExitPanel>();
        AdShow.AdQuit();
    }
}
