using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Loads the named scene at once (no background load, no loading screen).</summary>
public class SceneLoader : Component
{
    public string SceneName = "";

    public void LoadScene() => CurrentEngine.Scenes.LoadScene(SceneName);
}
