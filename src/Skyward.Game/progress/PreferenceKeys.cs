/*
 * Fixes the text under which progress and settings are stored, and describes each entry in a
 * table. Constants hold whole keys or the prefixes of keys; the builder methods append ids or a
 * title to a prefix, and callers such as PlayerPrefsHelper and PlaneOwnership pass the result to
 * the stores. Nothing here reads or writes a preference, so the code keeps no changing state and
 * needs no order of calls. The texts are the only link to values already saved: altering one
 * leaves the old value in place but unread.
 */
using System.Globalization;

namespace Skyward.Game.Progress;

/// <summary>How a stored preference is read.</summary>
public enum PreferenceKind
{
    /// <summary>
    /// Also carries flags and state codes: SetSoundMute stores true as 1, and GetSoundMute takes
    /// anything but 0 as muted.
    /// </summary>
    Int,
    Float,
    Text,

    /// <summary>Only whether the key exists is read.</summary>
    Presence,
}

/// <summary>One key of the preference store: its name (a prefix for keys built from parts), type, value when absent, meaning and owner.</summary>
public sealed record PreferenceKey(string Key, PreferenceKind Kind, object? WhenAbsent, string Meaning, string Owner,
    bool BuiltFromParts = false, bool MirroredInSavedData = false);

/// <summary>
/// Every key the program keeps in the preference store, in one place. Keys built from parts are given by
/// their prefix here and made by the helper methods below; "Sound" and "Music" have the default of whoever
/// reads them (volume components use 0 or 1 as their own rules say).
/// </summary>
public static class PreferenceKeys
{
    /// <summary>
    /// The same text names the balance in both the preference store and the saved-data store,
    /// because SaveMirrored passes one key to both.
    /// </summary>
    public const string Gold = "gold";
    public const string PlaneUnlockedPrefix = "plane_unlocked";
    public const string MissionPrefix = "mission";
    public const string StarInfix = "star";
    public const string Victories = "victories";
    public const string Tutorial = "Tutorial";
    public const string ExecutionCount = "executionCount";
    /// <summary>
    /// SaveSocialMediaLike stores 1, but GetSocialMediaLike tests only HasKey, so storing 0 would
    /// still read as done. Rate works the same way.
    /// </summary>
    public const string Like = "like";
    public const string Rate = "rate";
    public const string Sound = "Sound";
    public const string Music = "Music";
    /// <summary>
    /// Kept apart from the volume under Sound, so muting writes 1 here and leaves the chosen volume
    /// as it was for when the mute is lifted.
    /// </summary>
    public const string SoundBool = "SoundBool";
    public const string MusicBool = "MusicBool";
    public const string FirstStart = "FirstStart";
    public const string GameMusicValue = "GameMusicValue";
    public const string GameSoundValue = "GameSoundValue";
    public const string RestoredData = "restoredData";
    public const string FreeCoinsDate = "freeCoinsDate";
    public const string CheckTimeHour = "CHECK_TIME_HOUR_KEY";
    public const string AchievementPrefix = "Achievement";
    public const string PrivacyPolicy = "Agree to the privacy policy";
    /// <summary>
    /// A value stored under PrivacyPolicy rather than a key, which is why All has no entry for it.
    /// </summary>
    public const string PrivacyPolicyAgreed = "Agreed";
    public const string FirstCloudmereValue = "FirstCloudmereValue";
    public const string CloudmerePackGetState = "CloudmerePackGetState";
    public const string CloudmereItemSkinPrefix = "CloudmereItemSkin";
    /// <summary>
    /// Holds an id, while the CloudmereItemSkin key of that id holds state 2. PlaneOwnership.Use
    /// writes both in one transaction so that they agree.
    /// </summary>
    public const string CurrentCloudmereSkinNum = "CurrentCloudmereSkinNum";
    public const string CloudmereCoins = "CloudmereCoins";
    public const string CloudmereBrawns = "CloudmereBrawns";
    public const string CloudmereBrawnsTime = "CloudmereBrawnsTime";
    public const string CloudmereLevels = "CloudmereLevels";
    public const string CheckDayCount = "checkDayCount";
    public const string CheckDay = "checkDay";
    public const string CheckInRecordPrefix = "CheckInRecord";
    public const string GirdBoxPrefix = "GirdBox";

    /// <summary>
    /// Id 3 gives "plane_unlocked3". The lambda is static and cannot capture id, so the number has
    /// to reach it through k.A; the 0 fills the second number, which this key does not use.
    /// </summary>
    public static string PlaneUnlocked(int id) =>
        KeyCache.Get(PlaneUnlockedPrefix, id, 0, static k => PlaneUnlockedPrefix + Decimal(k.A));
    /// <summary>
    /// Mission 2, star 3 gives "mission2star3". The infix keeps the pairs apart: without it,
    /// mission 1 star 12 and mission 11 star 2 would both end in "112".
    /// </summary>
    public static string Star(int missionID, int starID) =>
        KeyCache.Get(MissionPrefix, missionID, starID, static k => MissionPrefix + Decimal(k.A) + StarInfix + Decimal(k.B));
    /// <summary>
    /// The title goes in unchanged, so rewording an achievement's title changes its key, and the
    /// state stored under the old title is no longer found.
    /// </summary>
    public static string Achievement(string title) => AchievementPrefix + title;
    /// <summary>
    /// Id 2 gives "CloudmereItemSkin2". Negative ids are not rejected here;
    /// PlaneOwnership.SkinState turns them away before it builds a key.
    /// </summary>
    public static string CloudmereItemSkin(int id) => CloudmereItemSkinPrefix + Decimal(id);
    public static string CheckInRecord(int day) => CheckInRecordPrefix + Decimal(day);
    public static string GirdBox(int id) => GirdBoxPrefix + Decimal(id);

    /// <summary>
    /// The invariant culture keeps a key the same whatever the system's language, since a culture
    /// may bring its own minus sign. There is no padding or grouping: 1000 becomes "1000".
    /// </summary>
    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Entries flagged as built from parts hold only a prefix, so a lookup must match those by
    /// their start and the others exactly: "checkDay" is also the start of "checkDayCount". The
    /// defaults are descriptive, as PlayerPrefsHelper passes its own to the store, and changing one
    /// here does not change what a getter returns. The mirrored flag marks the three kinds of key
    /// that go through SaveMirrored: gold, planes and stars.
    /// </summary>
    public static readonly IReadOnlyList<PreferenceKey> All =
    [
        new(Gold, PreferenceKind.Int, 0, "gold balance", "progress", MirroredInSavedData: true),
        new(PlaneUnlockedPrefix, PreferenceKind.Int, null, "plane id bought (1); locked when absent", "progress", true, true),
        new(MissionPrefix, PreferenceKind.Int, null, "star s of mission m earned (1), as mission+m+star+s", "progress", true, true),
        new(Victories, PreferenceKind.Int, 0, "missions won, all time", "game manager"),
        new(Tutorial, PreferenceKind.Int, 0, "1 = tutorial completed", "game manager"),
        new(ExecutionCount, PreferenceKind.Int, 0, "number of launches", "menus"),
        new(Like, PreferenceKind.Presence, false, "the social-page reward was paid", "menus"),
        new(Rate, PreferenceKind.Presence, false, "the player went to the rating page", "menus"),
        new(Sound, PreferenceKind.Float, null, "sound volume 0..1 (reader's default)", "menus"),
        new(Music, PreferenceKind.Float, null, "music volume 0..1 (reader's default)", "menus"),
        new(SoundBool, PreferenceKind.Int, 0, "1 = sound muted", "menus"),
        new(MusicBool, PreferenceKind.Int, 0, "1 = music muted", "menus"),
        new(FirstStart, PreferenceKind.Int, 0, "1 once the first-run volumes were written", "menus"),
        new(GameMusicValue, PreferenceKind.Float, 0f, "shell music level", "menus"),
        new(GameSoundValue, PreferenceKind.Float, 0f, "shell sound level", "menus"),
        new(RestoredData, PreferenceKind.Int, 0, "1 = show the data-restored notice once", "saved data"),
        new(FreeCoinsDate, PreferenceKind.Text, "", "decimal file time at which the free-gold button was used up", "progress"),
        new(CheckTimeHour, PreferenceKind.Int, 0, "the UTC hour last seen by the video-reward timer", "progress"),
        new(AchievementPrefix, PreferenceKind.Int, 0, "0 open, 1 achieved, 2 reward claimed, as Achievement+title", "achievements", true),
        new(PrivacyPolicy, PreferenceKind.Text, null, "\"Agreed\" once the privacy policy was accepted", "host bridge"),
        new(FirstCloudmereValue, PreferenceKind.Int, 0, "1 once the shell's first-run values were written", "panels"),
        new(CloudmerePackGetState, PreferenceKind.Int, 0, "1 = starter pack claimed", "shop panels"),
        new(CloudmereItemSkinPrefix, PreferenceKind.Int, 0, "skin id: 0 not owned, 1 owned, 2 in use", "shop panels", true),
        new(CurrentCloudmereSkinNum, PreferenceKind.Int, 0, "id of the skin in use (the plane shown in flight)", "shop panels"),
        new(CloudmereCoins, PreferenceKind.Int, 0, "shell coin balance", "stamina and coins"),
        new(CloudmereBrawns, PreferenceKind.Int, 0, "stamina points", "stamina and coins"),
        new(CloudmereBrawnsTime, PreferenceKind.Text, "", "local date and time of the last stamina grant", "stamina and coins"),
        new(CloudmereLevels, PreferenceKind.Int, 0, "highest unlocked level of the shell's level list", "stamina and coins"),
        new(CheckDayCount, PreferenceKind.Int, 0, "number of successful daily sign-ins", "reward panels"),
        new(CheckDay, PreferenceKind.Text, "", "date of the last sign-in, short date format", "reward panels"),
        new(CheckInRecordPrefix, PreferenceKind.Int, 0, "sign-in day i (0..6): 0 open, 1 locked, 2 signed", "reward panels", true),
        new(GirdBoxPrefix, PreferenceKind.Int, 0, "grid box id (0..8): 1 = opened", "reward panels", true),
        new("GameLanguage", PreferenceKind.Int, null, "language chosen in the settings: 0 English, 1 Chinese (else the system's)", "settings"),
        new("Fullscreen", PreferenceKind.Int, null, "1 = full screen, 0 = in a window (else as the command line says)", "settings"),
        new("InvertPitch", PreferenceKind.Int, 0, "1 = pushing forward raises the nose", "settings"),
        new("ControlSensitivity", PreferenceKind.Float, 1f, "keys' and gamepad sticks' sensitivity, 0.5..2", "settings"),
        new("GamepadDeadZone", PreferenceKind.Float, 0.12f, "gamepad sticks' dead zone, 0..0.5", "settings"),
        new("KeyBinding.", PreferenceKind.Text, null, "keys of a flight control changed by the player, as KeyBinding.<control> = \"S,DownArrow\"", "settings", true),
    ];
}
