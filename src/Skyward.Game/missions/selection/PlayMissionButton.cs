using Skyward.Game.Flow;
using Skyward.Platform.Core;

namespace Skyward.Game.Missions;

/// <summary>
/// Buttons that play the current mission, fly it again or go on to the next one, through the game manager's
/// operations of the same names (which load the flight scene and mark whether it is a restart).
/// </summary>
public class PlayMissionButton : Component
{
    /// <summary>The game manager to ask; the running game's when unset.</summary>
    public GameManager? _gameManager;

    public void PlayMission() => Manager()?.PlayMission();

    public void RestartMission() => Manager()?.RestartMission();

    public void NextMission() => Manager()?.NextMission();

    private GameManager? Manager() => _gameManager is { IsDestroyed: false } gm ? gm : GameManager.Find();
}
