using Skyward.Game.Flow;
using Skyward.Platform.Core;

namespace Skyward.Game.Progress;

/// <summary>Restart after a reward video: the mission restarts as a fresh play, so star 2 stays within reach.</summary>
public class RestartVideoAdButton : Component
{
    private GameManager? _gameManager;

    protected override void OnEnable() => _gameManager = GameManager.Find();

    /// <summary>Called when the reward video finished, with whether it was watched successfully.</summary>
    public void OnVideoCompleted(bool success)
    {
        if (!success) return;
        GameManager.DidRestart = false;
        (_gameManager ?? GameManager.Find())?.PlayMission();
    }

    public void OnClick()
    {
    }
}
