using Skyward.Game.Progress;
using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Opens the game's store page, records that the game was rated and sends the rating event.</summary>
public class RateUsButton : Component
{
    public const string _url = "market://details?id=";

    /// <summary>The app's store identifier.</summary>
    public string Identifier = "com.skyward.flight";

    public void RateGame()
    {
        Engine.Current.Services.OpenAddress(_url + Identifier);
        PlayerPrefsHelper.SaveGameRating();
        AnalyticEvents.ClickedOnRateGame();
    }
}
