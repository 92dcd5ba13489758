using Skyward.Platform.Storage;

namespace Skyward.Game.Progress;

/// <summary>
/// The stored state of an achievement, an int under "Achievement" + its title: 0 open (also when absent), 1
/// achieved and not yet claimed, 2 reward claimed. Achievements with one title share one state.
/// </summary>
public static class AchievementState
{
    public const int Open = 0;
    public const int Achieved = 1;
    public const int Claimed = 2;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_keys = new();

    public static string Key(string title) => s_keys.GetOrAdd(title, static t => "Achievement" + t);

    public static int Get(string title) => PlayerPrefs.GetInt(Key(title), Open);

    public static void Set(string title, int state)
    {
        PlayerPrefs.SetInt(Key(title), state);
        PlayerPrefs.Save();
    }

    /// <summary>Marks an open achievement achieved; returns whether it changed.</summary>
    public static bool MarkAchieved(string title)
    {
        if (Get(title) != Open) return false;
        Set(title, Achieved);
        return true;
    }
}
