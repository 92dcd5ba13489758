namespace Skyward.Game.Shell;

/// <summary>
/// The loading screen of the transit scenes: <see cref="GoMain"/> fills its bar in about a second, then runs
/// the scene change it was given and drops away.
/// </summary>
public class LoadPanel : FillingPanel
{
    protected override int BackgroundPicture => 2;

    public override void ShowPanel()
    {
        Appear();
        AdShow.AdHome();
    }

    protected override void Init() => RequestBackground();

    /// <summary>Fills the bar, then runs <paramref name="action"/> and hides the panel.</summary>
    public void GoMain(Action action)
    {
        AdShow.AdLoad();
        StartFill(() =>
        {
            action();
            UIManager.Instance.HidePanel<LoadPanel>();
            AdShow.AdLoadEnd();
        });
    }
}
