using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using K = Skyward.Game.Progress.PreferenceKeys;

namespace Skyward.Game.Shell;

/// <summary>
/// The shell's own economy beside the game's gold: coins (they buy skins), stamina points ("brawns": one is
/// spent on every level flight, restart and next flight started from the shell), the time of the last stamina
/// grant, the number of unlocked levels of the level list and the shell's music and sound levels. Each value
/// is read from the preference store on first use (the sentinels below mean "not loaded yet") and written
/// through and persisted on every change (with the purchase, claim or reward that changes it). Sums saturate instead of wrapping, and stamina never drops below 0
/// by time. One per running game.
/// </summary>
public sealed class BrawnManager : EngineModule
{
    public int coins;
    public string CoinsPPName = K.CloudmereCoins;
    public int brawns = -1;
    public string BrawnsPPName = K.CloudmereBrawns;
    public int BrawnsMax = 10;
    public int BrawnsTime = 300;
    public TimeSpan nextGetBrawnsTime = TimeSpan.Zero;
    public string getBrawnsTime = "";
    public string BrawnsTimePPName = K.CloudmereBrawnsTime;
    public int tempLevelId = 1;
    public int tempModeId;
    public string levelSaveName = K.CloudmereLevels;
    public int levels = 1;
    public float musicValue = 1f;
    public string MusicPPName = K.GameMusicValue;
    public float soundValue = 1f;
    public string SoundPPName = K.GameSoundValue;

    /// <summary>Number of levels in the level list (a block of missions per plane).</summary>
    public const int LevelCount = 10;

    public static BrawnManager Instance => Engine.Current.GetModule<BrawnManager>();

    /// <summary>Raised when a reward pays coins or stamina (not for regeneration nor spending), with the amount.</summary>
    public event Action<int>? Rewarded;

    private static PreferenceStore Store => Engine.Current.Preferences;

    // ------------------------------------------------------------------ coins

    public int Coins
    {
        get
        {
            if (coins == 0) coins = Store.GetInt(CoinsPPName, 0);
            return coins;
        }
        set
        {
            coins = value;
            SaveInt(CoinsPPName, value);
        }
    }

    public void AddCoins(int n)
    {
        _ = Coins;
        coins = Saturate((long)coins + n);
        SaveInt(CoinsPPName, coins);
        if (n > 0) Rewarded?.Invoke(n);
    }

    /// <summary>Takes <paramref name="n"/> coins; callers check the balance first (there is no floor).</summary>
    public void DelCoins(int n)
    {
        _ = Coins;
        coins = Saturate((long)coins - n);
        SaveInt(CoinsPPName, coins);
    }

    // ------------------------------------------------------------------ stamina

    public int Brawns
    {
        get
        {
            if (brawns == -1) brawns = Store.GetInt(BrawnsPPName, 0);
            return brawns;
        }
        set
        {
            brawns = value;
            SaveInt(BrawnsPPName, value);
        }
    }

    /// <summary>Adds stamina with no ceiling (rewards may pass <see cref="BrawnsMax"/>).</summary>
    public void AddBrawns(int n)
    {
        _ = Brawns;
        brawns = Saturate((long)brawns + n);
        SaveInt(BrawnsPPName, brawns);
        if (n > 0) Rewarded?.Invoke(n);
    }

    /// <summary>Adds regenerated stamina unless that would pass <see cref="BrawnsMax"/>; then nothing is added.</summary>
    public void AddBrawnByTime(long n)
    {
        _ = Brawns;
        if (n <= 0 || brawns + n > BrawnsMax) return;
        brawns = (int)(brawns + n);
        SaveInt(BrawnsPPName, brawns);
    }

    /// <summary>Takes one stamina point for a flight; false (and nothing taken) when there is none.</summary>
    public bool SpendBrawn()
    {
        if (Brawns <= 0) return false;
        Brawns = brawns - 1;
        return true;
    }

    /// <summary>The stored date and time of the last stamina grant, as text.</summary>
    public string GetBrawnsTime
    {
        get
        {
            if (getBrawnsTime.Length == 0) getBrawnsTime = Store.GetString(BrawnsTimePPName, "");
            return getBrawnsTime;
        }
        set
        {
            getBrawnsTime = value ?? "";
            Store.SetString(BrawnsTimePPName, getBrawnsTime);
            Persist();
        }
    }

    /// <summary>Stores <paramref name="moment"/> (local wall time) as the last grant, in the invariant ISO form.</summary>
    public void SetGrantTime(DateTime moment) =>
        GetBrawnsTime = DateTime.SpecifyKind(moment, DateTimeKind.Unspecified).ToString("o", CultureInfo.InvariantCulture);

    private static readonly string[] IsoForms = ["o", "s", "yyyy-MM-dd HH:mm:ss"];

    /// <summary>
    /// The last grant as local wall time: the invariant ISO form first, then the current culture's form (texts
    /// written in the device's format); null when neither reads.
    /// </summary>
    public DateTime? ParseGrantTime()
    {
        var text = GetBrawnsTime;
        if (ReferenceEquals(text, _parsedText)) return _parsed;
        _parsedText = text;
        return _parsed = Parse(text);
    }

    // the last text read and what it gave: the home panel asks every frame
    private string? _parsedText;
    private DateTime? _parsed;

    private static DateTime? Parse(string text)
    {
        if (DateTime.TryParseExact(text, IsoForms, CultureInfo.InvariantCulture, DateTimeStyles.None, out var iso))
            return DateTime.SpecifyKind(iso, DateTimeKind.Unspecified);
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var local))
            return DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        return null;
    }

    // ------------------------------------------------------------------ levels

    public int Levels
    {
        get
        {
            if (levels == 1) levels = Store.GetInt(levelSaveName, 0);
            return levels;
        }
        set
        {
            levels = value;
            SaveInt(levelSaveName, value);
        }
    }

    /// <summary>Unlocks the next level of the list; the count never passes the list's length.</summary>
    public void NextLevel()
    {
        _ = Levels;
        if (levels >= LevelCount) return;
        levels++;
        SaveInt(levelSaveName, levels);
    }

    // ------------------------------------------------------------------ sound levels

    public float MusicValue
    {
        get => musicValue = Store.GetFloat(MusicPPName, 0f);
        set
        {
            musicValue = value;
            SaveFloat(MusicPPName, value);
        }
    }

    public void ChangeMusicValue(float n) => MusicValue = Store.GetFloat(MusicPPName, 0f) + n;

    public float SoundValue
    {
        get => soundValue = Store.GetFloat(SoundPPName, 0f);
        set
        {
            soundValue = value;
            SaveFloat(SoundPPName, value);
        }
    }

    public void ChangeSoundValue(float n) => SoundValue = Store.GetFloat(SoundPPName, 0f) + n;

    // ------------------------------------------------------------------ storage

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static void SaveInt(string key, int value)
    {
        Store.SetInt(key, value);
        Persist();
    }

    private static void SaveFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        Persist();
    }

    /// <summary>Persists now, or with the purchase, claim or reward under way (which, if abandoned, makes the counters read again).</summary>
    private static void Persist()
    {
        if (Progress.ProgressTransaction.IsOpen) Progress.ProgressTransaction.OnAbandon(Instance.Forget);
        Store.Save();
    }

    /// <summary>Forgets the cached counters, so each is read from the store on its next use.</summary>
    public void Forget()
    {
        coins = 0;
        brawns = -1;
        levels = 1;
        getBrawnsTime = "";
    }
}
