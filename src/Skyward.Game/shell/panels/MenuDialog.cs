namespace Skyward.Game.Shell;

/// <summary>
/// A dialog of the menus: it pops in with the host's placement for panels (101) and tells the host the home
/// screen is back (106) when it drops out.
/// </summary>
public abstract class MenuDialog : BasePanel
{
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
}
