using Ardenwick.iCloud;
using Skyward.Platform.Storage;
using K = Skyward.Game.Progress.PreferenceKeys;

namespace Skyward.Game.Progress;

/// <summary>
/// Typed access to the progress keys. Gold, bought planes and earned stars are written to the preference
/// store and mirrored into the saved-data store, whose file is rewritten at once; whether a plane or a star
/// is owned is decided by the saved-data store alone. A failed file write is logged, not thrown: memory and
/// the preference store stay valid and the next save tries again.
/// </summary>
public static class PlayerPrefsHelper
{
    public static string GetPlaneUnlockString(int id) => K.PlaneUnlocked(id);

    public static bool IsPlaneUnlocked(int id) => iCloudGameSaving.ContainsKey(K.PlaneUnlocked(id));

    public static void SavePlaneUnlock(int id) => SaveMirrored(K.PlaneUnlocked(id), 1);

    public static string GetStarString(int missionID, int starID) => K.Star(missionID, starID);

    public static bool GetStar(int missionID, int starID) => iCloudGameSaving.ContainsKey(K.Star(missionID, starID));

    public static void SaveStar(int missionID, int starID) => SaveMirrored(K.Star(missionID, starID), 1);

    /// <summary>The gold of the preference store (0 when absent), once the saved-data store has completed any interrupted change.</summary>
    public static int GetGold()
    {
        _ = iCloudGameSaving.instance;
        return PlayerPrefs.GetInt(K.Gold, 0);
    }

    public static void SaveGold(int amount) => SaveMirrored(K.Gold, amount);

    /// <summary>The saved-data store's gold wins; the preference value is the fallback.</summary>
    public static void RestoreData() => SaveGold(iCloudGameSaving.GetInt(K.Gold, GetGold()));

    public static bool GetSocialMediaLike() => PlayerPrefs.HasKey(K.Like);
    public static void SaveSocialMediaLike() => SaveInt(K.Like, 1);

    public static bool GetRating() => PlayerPrefs.HasKey(K.Rate);
    public static void SaveGameRating() => SaveInt(K.Rate, 1);

    public static int GetVictories() => PlayerPrefs.GetInt(K.Victories, 0);
    public static void SetVictories(int n) => SaveInt(K.Victories, n);

    public static int GetExecutionCount() => PlayerPrefs.GetInt(K.ExecutionCount, 0);
    public static void SetExecutionCount(int n) => SaveInt(K.ExecutionCount, n);

    public static float GetSoundVolume() => PlayerPrefs.GetFloat(K.Sound, 0f);
    public static void SetSoundVolume(float v) => SaveFloat(K.Sound, v);

    public static float GetMusicVolume() => PlayerPrefs.GetFloat(K.Music, 0f);
    public static void SetMusicVolume(float v) => SaveFloat(K.Music, v);

    public static bool GetSoundMute() => PlayerPrefs.GetInt(K.SoundBool, 0) != 0;
    public static void SetSoundMute(bool muted) => SaveInt(K.SoundBool, muted ? 1 : 0);

    public static bool GetMusicMute() => PlayerPrefs.GetInt(K.MusicBool, 0) != 0;
    public static void SetMusicMute(bool muted) => SaveInt(K.MusicBool, muted ? 1 : 0);

    /// <summary>Sets a preference and saves it now (inside a <see cref="ProgressTransaction"/>: with the transaction).</summary>
    public static void SaveInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>Sets a preference and saves it now (inside a <see cref="ProgressTransaction"/>: with the transaction).</summary>
    public static void SaveFloat(string key, float value)
    {
        PlayerPrefs.SetFloat(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>Sets a preference and saves it now (inside a <see cref="ProgressTransaction"/>: with the transaction).</summary>
    public static void SaveString(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    private static void SaveMirrored(string key, int value)
    {
        SaveInt(key, value);
        iCloudGameSaving.SetInt(key, value);
        try
        {
            iCloudGameSaving.SaveData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // the store has logged it; memory and the preference store keep the change for the next save
        }
    }
}
