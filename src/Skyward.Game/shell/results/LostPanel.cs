/*
 * Shows the loss through the base result panel, then sends the host its loss notices.
 */
namespace Skyward.Game.Shell;

/// <summary>The loss panel: restart or home.</summary>
public class LostPanel : ResultPanel
{
    protected override string Sound => "Sounds/Lost";

    public override void ShowPanel()
    {
        base.ShowPanel();
        AdShow.AdLost();
        ClientIdeSystem.Control(ClientIde.ReqOperate, "4");
    }
}
