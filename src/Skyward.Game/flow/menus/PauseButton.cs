using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Pauses the game (time scale 0) and shows the pause screen.</summary>
public class PauseButton : Component
{
    public PauseScreen? _pauseScreen;

    public void Pause()
    {
        PauseScreen.SetPaused(true);
        _pauseScreen?.Node.SetActive(true);
    }
}
