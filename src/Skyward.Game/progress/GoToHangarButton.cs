using Skyward.Game.Flow;
using Skyward.Platform.Core;

namespace Skyward.Game.Progress;

/// <summary>Returns to the hangar through the game manager.</summary>
public class GoToHangarButton : Component
{
    public void GoToHangar() => GameManager.Find()?.GoToHangar();
}
