namespace Skyward.Game.Progress;

/// <summary>
/// Decides from what actually happened — the flight records of <see cref="AchievementStats"/> and the progress
/// model's planes and stars — how far each achievement is (0..1) and marks the reached ones achieved.
/// </summary>
public static class AchievementEvaluator
{
    public const int MissionsPerBlock = 10;
    public const int Blocks = 5;

    /// <summary>How far <paramref name="info"/> is, 0..1 (1 = earned).</summary>
    public static float Progress(AchievementInfo info)
    {
        var threshold = info.threshold > 0f ? info.threshold : 1f;
        switch (info.kind)
        {
            case TAchievementKind.planeOwned:
                return info.subject == 0 || PlayerPrefsHelper.IsPlaneUnlocked(info.subject) ? 1f : 0f;
            case TAchievementKind.blockWon:
                return MissionsOfBlock(info.subject, star: 0) / (float)MissionsPerBlock;
            case TAchievementKind.blockAllStars:
                var best = 0;
                for (var block = 0; block < Blocks; block++)
                    best = Math.Max(best, MissionsOfBlock(block, 0) + MissionsOfBlock(block, 1) + MissionsOfBlock(block, 2));
                return best / (3f * MissionsPerBlock);
            default:
                return Math.Clamp(AchievementStats.Get(info.kind, Subject(info)) / threshold, 0f, 1f);
        }
    }

    /// <summary>Marks every reached, still open achievement achieved; returns how many changed.</summary>
    public static int Update(IReadOnlyList<AchievementInfo> achievements)
    {
        var changed = 0;
        for (var i = 0; i < achievements.Count; i++)
        {
            var info = achievements[i];
            info._progress = Progress(info);
            if (info._progress >= 1f && AchievementState.MarkAchieved(info._title.English)) changed++;
        }
        return changed;
    }

    // per-plane records are kept by plane; the others are totals
    private static int Subject(AchievementInfo info) => info.kind == TAchievementKind.planeSpeed ? info.subject : 0;

    /// <summary>Missions 1 + 10·block … 10 + 10·block that hold star <paramref name="star"/>.</summary>
    private static int MissionsOfBlock(int block, int star)
    {
        if (block < 0 || block >= Blocks) return 0;
        var count = 0;
        for (var i = 1; i <= MissionsPerBlock; i++)
            if (PlayerPrefsHelper.GetStar(block * MissionsPerBlock + i, star)) count++;
        return count;
    }
}
