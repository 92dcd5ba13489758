namespace Skyward.Game.Progress;

/// <summary>An achievement as a record: name, description, stored state and reward.</summary>
public sealed record AchievementNames(string name, string description, int achievementState, int reward);
