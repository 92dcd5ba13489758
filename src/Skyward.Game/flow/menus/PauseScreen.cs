using Skyward.Platform.Core;
using Skyward.Platform.Time;

namespace Skyward.Game.Flow;

/// <summary>The in-flight pause screen: resume, settings, restart the mission or go back to the hangar.</summary>
public class PauseScreen : Component
{
    public SettingsScreen? _settingsScreen;

    public void ResumeGame()
    {
        SetPaused(false);
        Node.SetActive(false);
    }

    public void GoToSettings()
    {
        Node.SetActive(false);
        _settingsScreen?.Node.SetActive(true);
    }

    public void RestartMission() => GameManager.Find()?.RestartMission();

    public void GoToHangar() => GameManager.Find()?.GoToHangar();

    /// <summary>Pauses or resumes through the game manager (time scale 0 or 1), or directly when there is none.</summary>
    public static void SetPaused(bool paused)
    {
        var gm = GameManager.Find();
        if (gm != null)
        {
            if (paused) gm.PauseGame();
            else gm.UnpauseGame();
        }
        else Time.TimeScale = paused ? 0f : 1f;
    }
}
