using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Time;

namespace Skyward.Game.Shell;

/// <summary>
/// How the shell's panels start, restart and leave flights. A level flight, a restart and a next flight each
/// cost one stamina point; with none the stamina panel opens and nothing else changes (the game stays paused
/// under a result or pause panel). Level n of the list is mission 10·p + n of the plane p in use. Free flight
/// costs nothing, its restart included.
/// </summary>
public static class ShellFlights
{
    public const string LoadHomeSceneName = "LoadHomeScene";

    /// <summary>The catalogue entry of mission <paramref name="id"/>, or null (no error logged).</summary>
    public static MissionInfo? Mission(int id)
    {
        var catalogue = GameManager.Find()?.Catalogue;
        if (catalogue == null) return null;
        foreach (var info in catalogue._missionInfos)
            if (info != null && info._id == id) return info;
        return null;
    }

    /// <summary>The mission flown for level <paramref name="levelID"/> of the list of plane <paramref name="plane"/> (by default the plane in use).</summary>
    public static int MissionOfLevel(int levelID, int? plane = null) => (plane ?? GameManager.CurrentPlane) * BrawnManager.LevelCount + levelID;

    /// <summary>The level of the list a mission is (1 to 10), and the plane whose list it is on; level 0 for free flight.</summary>
    public static (int Level, int Plane) LevelOf(int missionId) =>
        missionId <= 0 ? (0, GameManager.CurrentPlane) : ((missionId - 1) % BrawnManager.LevelCount + 1, (missionId - 1) / BrawnManager.LevelCount);

    /// <summary>
    /// Flies level <paramref name="levelID"/> of the list: one stamina point, the level remembered, the mission
    /// made current, then the transit scene (from a result panel, with the in-flight placement). False when it did not start: no stamina (the stamina panel opens),
    /// or no such mission in the catalogue (the caller decides where to go).
    /// </summary>
    public static bool StartLevel(int levelID, bool fromFlight = false, int? plane = null)
    {
        var shell = BrawnManager.Instance;
        if (shell.Brawns <= 0)
        {
            UIManager.Instance.ShowPanel<BrawnPanel>();
            return false;
        }
        var info = levelID is >= 1 and <= BrawnManager.LevelCount ? Mission(MissionOfLevel(levelID, plane)) : null;
        if (info == null)
        {
            Log.Error($"Level {levelID} of plane {plane ?? GameManager.CurrentPlane} has no mission.");
            return false;
        }
        shell.SpendBrawn();
        shell.tempLevelId = levelID;
        GameManager.CurrentMission = info._id;
        GameManager.CurrentMissionInfo = info;
        Fly(fromFlight);
        return true;
    }

    /// <summary>
    /// Flies the current mission again: one stamina point (free flight: none), then the transit scene. False,
    /// with the stamina panel shown and the game left as it is, when there is no stamina.
    /// </summary>
    public static bool Restart()
    {
        if (GameManager.CurrentMission != 0 && !SpendOrAsk()) return false;
        Fly(fromFlight: true);
        return true;
    }

    /// <summary>Leaves the flight for the menu through the home transit scene.</summary>
    public static void GoHome()
    {
        Time.TimeScale = 1f;
        Engine.Current.Scenes.LoadScene(LoadHomeSceneName);
        AdShow.AdHome();
    }

    /// <summary>Takes one stamina point; with none, opens the stamina panel and answers false.</summary>
    public static bool SpendOrAsk()
    {
        if (BrawnManager.Instance.SpendBrawn()) return true;
        UIManager.Instance.ShowPanel<BrawnPanel>();
        return false;
    }

    private static void Fly(bool fromFlight)
    {
        Time.TimeScale = 1f;
        Engine.Current.Scenes.LoadScene(GameManager._loadSceneName);
        if (fromFlight) AdShow.AdInGame();
    }
}
