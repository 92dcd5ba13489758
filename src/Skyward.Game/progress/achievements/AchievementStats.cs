using Skyward.Platform.Storage;

namespace Skyward.Game.Progress;

/// <summary>
/// What the player has done, summed over every flight and kept in the preference store: counters and the best
/// values reached, by kind of achievement (and subject, for per-plane records).
/// </summary>
public static class AchievementStats
{
    public static string Key(TAchievementKind kind, int subject = 0) =>
        KeyCache.Get("Stat.", (int)kind, subject, static k => k.B == 0 ? $"Stat.{(TAchievementKind)k.A}" : $"Stat.{(TAchievementKind)k.A}.{k.B}");

    public static float Get(TAchievementKind kind, int subject = 0) => PlayerPrefs.GetFloat(Key(kind, subject), 0f);

    /// <summary>Adds <paramref name="amount"/> to a counter (non-finite or negative amounts are ignored).</summary>
    public static void Add(TAchievementKind kind, float amount, int subject = 0)
    {
        if (!float.IsFinite(amount) || amount <= 0f) return;
        var total = Get(kind, subject) + amount;
        if (float.IsFinite(total)) PlayerPrefs.SetFloat(Key(kind, subject), total);
    }

    /// <summary>Keeps the larger of the stored best and <paramref name="value"/>.</summary>
    public static void Best(TAchievementKind kind, float value, int subject = 0)
    {
        if (!float.IsFinite(value) || value <= Get(kind, subject)) return;
        PlayerPrefs.SetFloat(Key(kind, subject), value);
    }
}
