using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Progress;

/// <summary>
/// Which planes the player owns, which stars were earned and the gold balance. Loads once, on first use,
/// from the stored data; every later change is saved at once through <see cref="PlayerPrefsHelper"/>. A plane
/// is owned however it was bought (<see cref="PlaneOwnership"/>).
/// </summary>
public class GameProgress : Component
{
    public const int _missions = 51;
    public const int _starsPerMission = 3;

    public Gold? _gold;

    /// <summary>One flag per plane model; plane 0 is always owned. Its length is configured.</summary>
    public bool[] _isPlaneUnlocked = new bool[5];

    public bool _initOK;
    public bool[] _stars = [];
    public bool _socialMediaLike;
    public bool _gameRated;

    protected override void Start() => Init();

    public static int GetStarIndex(int missionID, int starID) => missionID * _starsPerMission + starID;
    public static int GetMissionID(int starIndex) => starIndex / _starsPerMission;
    public static int GetStarID(int starIndex) => starIndex % _starsPerMission;

    public void Init()
    {
        if (_initOK) return;
        _initOK = true;
        _stars = new bool[_missions * _starsPerMission];
        _gold ??= GetComponent<Gold>();
        RestoreAfterDamagedPreferences();
        if (_gold != null)
        {
            _gold.Add(PlayerPrefsHelper.GetGold());
            _gold.AmountChanged += OnGoldChanged;
        }
        else
        {
            Log.Error("GameProgress has no Gold to load.");
        }
        if (_isPlaneUnlocked.Length == 0) _isPlaneUnlocked = new bool[1];
        _isPlaneUnlocked[0] = true;
        PlaneOwnership.Reconcile(_isPlaneUnlocked.Length);
        for (var i = 1; i < _isPlaneUnlocked.Length; i++) _isPlaneUnlocked[i] = PlaneOwnership.IsOwned(i);
        for (var i = 0; i < _stars.Length; i++) _stars[i] = PlayerPrefsHelper.GetStar(GetMissionID(i), GetStarID(i));
        _socialMediaLike = PlayerPrefsHelper.GetSocialMediaLike();
        _gameRated = PlayerPrefsHelper.GetRating();
    }

    /// <summary>
    /// When the preferences file could not be read at start (it was kept aside), the gold comes back from the
    /// saved-data file through the restore operation, and the data-restored notice is asked for.
    /// </summary>
    private static void RestoreAfterDamagedPreferences()
    {
        var preferences = Engine.Current.Preferences;
        if (!preferences.DamagedAtLoad) return;
        var before = PlayerPrefsHelper.GetGold();
        using (var restore = ProgressTransaction.Begin("restore the gold after damaged preferences"))
        {
            PlayerPrefsHelper.RestoreData();
            PlayerPrefsHelper.SaveInt(PreferenceKeys.RestoredData, 1);
            restore.Commit();
        }
        var after = PlayerPrefsHelper.GetGold();
        if (after != before) Log.Warning($"The gold balance was restored from the saved data: {Gold.Format(after)}.");
    }

    protected override void OnDestroy()
    {
        if (_gold != null) _gold.AmountChanged -= OnGoldChanged;
    }

    private static void OnGoldChanged(int amount) => PlayerPrefsHelper.SaveGold(amount);

    public bool IsPlaneUnlocked(int id)
    {
        Init();
        return id >= 0 && id < _isPlaneUnlocked.Length && _isPlaneUnlocked[id];
    }

    public void UnlockPlane(int id)
    {
        Init();
        if (id < 0 || id >= _isPlaneUnlocked.Length)
        {
            Log.Error($"Plane {id} does not exist (there are {_isPlaneUnlocked.Length}).");
            return;
        }
        var was = _isPlaneUnlocked[id];
        ProgressTransaction.OnAbandon(() => _isPlaneUnlocked[id] = was);
        _isPlaneUnlocked[id] = true;
        PlaneOwnership.Grant(id);
    }

    /// <summary>Notes in memory that plane <paramref name="id"/> is owned (it was granted elsewhere, e.g. the shop).</summary>
    public void MarkOwned(int id)
    {
        if (_initOK && id >= 0 && id < _isPlaneUnlocked.Length) _isPlaneUnlocked[id] = true;
    }

    public bool IsStarUnlocked(int missionID, int starID)
    {
        Init();
        var i = GetStarIndex(missionID, starID);
        return starID is >= 0 and < _starsPerMission && i >= 0 && i < _stars.Length && _stars[i];
    }

    public void UnlockStar(int missionID, int starID)
    {
        Init();
        var i = GetStarIndex(missionID, starID);
        if (starID is < 0 or >= _starsPerMission || i < 0 || i >= _stars.Length)
        {
            Log.Error($"Star {starID} of mission {missionID} does not exist.");
            return;
        }
        var was = _stars[i];
        ProgressTransaction.OnAbandon(() => _stars[i] = was);
        _stars[i] = true;
        PlayerPrefsHelper.SaveStar(missionID, starID);
    }

    public bool GetSocialMediaLike()
    {
        Init();
        return _socialMediaLike;
    }

    public void SetSocialMediaLike()
    {
        Init();
        _socialMediaLike = true;
        PlayerPrefsHelper.SaveSocialMediaLike();
    }

    public bool IsGameRated()
    {
        Init();
        return _gameRated;
    }

    public void SaveGameRating()
    {
        Init();
        _gameRated = true;
        PlayerPrefsHelper.SaveGameRating();
    }

    /// <summary>Takes the saved-data store's gold as the balance (a restore control may call it).</summary>
    public void RestoreData()
    {
        Init();
        PlayerPrefsHelper.RestoreData();
        _gold?.SetGold(PlayerPrefsHelper.GetGold());
    }
}
