using Ardenwick.LoadingScreen;
using Skyward.Game.Missions;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;
using Skyward.Platform.Time;

namespace Skyward.Game.Flow;

/// <summary>
/// The persistent object that carries the progress model, the gold counter and the mission catalogue, and
/// remembers which mission and plane are current (statics, alive for the run). The first game manager
/// created is kept across scene loads; the copies later scenes bring destroy themselves.
/// </summary>
public class GameManager : Component
{
    public const string _menuSceneName = "MenuScene";
    public const string _gameSceneName = "GameScene";
    public const string _loadSceneName = "LoadScene";
    public const string TUTORIAL_SAVE_KEY = "Tutorial";

    public int _startingMission;
    public int _startingPlane;

    private static int _mission;
    private static int _plane;
    private static int _victories;
    private static bool _didRestart;
    private static MissionInfo? _currentInfo;
    private static GameManager? _kept;

    private bool _duplicate;
    private Engine? _engine;

    public static int CurrentMission
    {
        get => _mission;
        set => _mission = value;
    }

    public static int CurrentPlane
    {
        get => _plane;
        set => _plane = value;
    }

    public static bool DidRestart
    {
        get => _didRestart;
        set => _didRestart = value;
    }

    public static MissionInfo? CurrentMissionInfo
    {
        get => _currentInfo;
        set => _currentInfo = value;
    }

    public static int Victories
    {
        get => _victories;
        set
        {
            _victories = value;
            PlayerPrefsHelper.SetVictories(value);
        }
    }

    /// <summary>Whether the tutorial was completed; the setter does not force the store to persist.</summary>
    public static bool TutorialCompleted
    {
        get => PlayerPrefs.GetInt(TUTORIAL_SAVE_KEY, 0) == 1;
        set => PlayerPrefs.SetInt(TUTORIAL_SAVE_KEY, value ? 1 : 0);
    }

    /// <summary>The game manager that lives across scenes (not a scene's own copy about to destroy itself).</summary>
    public static GameManager? Find()
    {
        // the kept one belongs to the running game (tests run several games side by side)
        if (_kept is { IsDestroyed: false, _duplicate: false } && _kept.Node.IsLive && _kept._engine == Engine.Current) return _kept;
        foreach (var gm in FindAll<GameManager>())
            if (!gm._duplicate) return gm;
        return null;
    }

    protected override void Awake()
    {
        foreach (var other in FindAll<GameManager>())
        {
            if (other == this || other._duplicate) continue;
            _duplicate = true;
            Destroy(Node);
            return;
        }
        _kept = this;
        _engine = Engine.Current;
        Node.DontDestroyOnLoad(Node);
        _mission = _startingMission;
        _plane = _startingPlane;
        // the plane in use is the plane flown, from one launch to the next
        if (PlayerPrefs.HasKey(PreferenceKeys.CurrentCloudmereSkinNum))
            _plane = PlaneOwnership.PlaneInUse(GetProgress()?._isPlaneUnlocked.Length ?? 1);
        _currentInfo = Catalogue?.At(0);
        TakeLaunchRequest();
        Victories = PlayerPrefsHelper.GetVictories();
    }

    /// <summary>
    /// A mission and plane asked for on the command line replace the configured start: mission N becomes current
    /// with its catalogue entry and, unless a plane was asked for too, the plane of its block of ten.
    /// </summary>
    private void TakeLaunchRequest()
    {
        var request = Engine.Current.FindModule<LaunchRequest>();
        if (request == null || request.Consumed) return;
        request.Consumed = true;
        if (request.Mission is { } mission)
        {
            if (mission < 0)
            {
                Log.Error($"No mission {mission}: free flight.");
                mission = 0;
            }
            var catalogue = Catalogue;
            var index = catalogue?.IndexOf(mission) ?? -1;
            if (index < 0 && mission != 0) Log.Error($"Mission {mission} is not in the catalogue.");
            _mission = mission;
            _currentInfo = index >= 0 ? catalogue!.At(index) : mission == 0 ? catalogue?.At(0) : null;
            if (mission > 0) _plane = BlockPlane(mission);
        }
        if (request.Plane is { } plane) _plane = plane;
    }

    /// <summary>The plane whose block of ten holds mission <paramref name="mission"/> (missions 1–10 plane 0, 11–20 plane 1, …).</summary>
    public static int BlockPlane(int mission) => mission <= 0 ? 0 : (mission - 1) / 10;

    protected override void OnDestroy()
    {
        if (_kept == this) _kept = null;
    }

    public MissionInfoManager? Catalogue => GetComponent<MissionInfoManager>();

    public GameProgress? GetProgress() => GetComponent<GameProgress>();

    public Gold? GetGold() => GetComponent<Gold>();

    public void PlayFreeFlight()
    {
        _mission = 0;
        _currentInfo = Catalogue?.At(0);
        PlayMission();
    }

    public void PlayMission()
    {
        _didRestart = false;
        LoadingScreen.instance.Load(_loadSceneName);
        Time.TimeScale = 1f;
    }

    public void RestartMission()
    {
        _didRestart = true;
        LoadingScreen.instance.Load(_loadSceneName);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Plays the next mission of the block, or returns to the menu after free flight, after the last mission
    /// of a block of ten, for an id the catalogue does not hold, and when there is no next entry.
    /// </summary>
    public void NextMission()
    {
        var catalogue = Catalogue;
        var i = catalogue?.GetMissionInfoIndex(_mission) ?? 0;
        var next = catalogue?.At(i + 1);
        if (i % 10 == 0 || next == null)
        {
            GoToHangar();
            return;
        }
        _currentInfo = next;
        _mission = next._id;
        PlayMission();
    }

    public void GoToHangar()
    {
        _didRestart = false;
        LoadingScreen.instance.Load(_menuSceneName);
        Time.TimeScale = 1f;
    }

    public void PauseGame() => Time.TimeScale = 0f;

    public void UnpauseGame() => Time.TimeScale = 1f;

    /// <summary>Forgets the run's statics (a new run in the same process, e.g. tests).</summary>
    internal static void ResetStatics()
    {
        _mission = 0;
        _plane = 0;
        _victories = 0;
        _didRestart = false;
        _currentInfo = null;
        _kept = null;
        PopupActivator._poupShown = false;
    }
}
