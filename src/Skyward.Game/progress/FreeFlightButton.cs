using Skyward.Game.Flow;
using Skyward.Platform.Core;

namespace Skyward.Game.Progress;

/// <summary>Starts free flight of the current plane through the game manager.</summary>
public class FreeFlightButton : Component
{
    public void OnClick() => GameManager.Find()?.PlayFreeFlight();
}
