using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Keeps the screen awake and loads "MenuScene" at once.</summary>
public class LoadMenu : Component
{
    protected override void Start()
    {
        CurrentEngine.Services.KeepScreenOn = true;
        CurrentEngine.Scenes.LoadScene(GameManager._menuSceneName);
    }
}
