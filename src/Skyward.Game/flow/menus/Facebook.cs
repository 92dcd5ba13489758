using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Flow;

/// <summary>
/// The social-page reward: hidden once the page was liked; otherwise it shows its gold, and <see cref="Like"/>
/// opens the page, pays the gold, hides itself, records the like and sends the event.
/// </summary>
public class Facebook : Component
{
    /// <summary>The page opened; set in the scene.</summary>
    public string url = "";
    public int facebookGold = 2000;
    public Text? moneyText;
    public Gold? gold;

    protected override void Start()
    {
        if (PlayerPrefsHelper.GetSocialMediaLike())
        {
            Node.SetActive(false);
            return;
        }
        if (moneyText != null) moneyText.Content = Progress.Gold.Format(facebookGold);
    }

    public void Like()
    {
        if (url.Length > 0) Engine.Current.Services.OpenAddress(url);
        (gold ?? GameManager.Find()?.GetGold())?.Add(facebookGold);
        Node.SetActive(false);
        PlayerPrefsHelper.SaveSocialMediaLike();
        AnalyticEvents.ClickedOnFacebook();
    }
}
