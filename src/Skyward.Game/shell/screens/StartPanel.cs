using Skyward.Game.Flow;

namespace Skyward.Game.Shell;

/// <summary>
/// The start screen: its bar fills in about a second, then the menu is loaded at once and the panel drops
/// away over it.
/// </summary>
public class StartPanel : FillingPanel
{
    protected override int BackgroundPicture => 1;

    public override void ShowPanel()
    {
        Appear();
        SetBar(0f);
    }

    protected override void Init()
    {
        AdShow.AdLoad();
        StartFill(() =>
        {
            CurrentEngine.Scenes.LoadScene(GameManager._menuSceneName);
            UIManager.Instance.HidePanel<StartPanel>();
            AdShow.AdLoadEnd();
        });
        RequestBackground();
    }
}
