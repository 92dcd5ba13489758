namespace Skyward.Platform.Audio;

/// <summary>The mixer's groups: each source plays in one, and each group has a volume of its own (settings' music and sound).</summary>
public enum AudioGroup
{
    /// <summary>Everything that is not music: engines, wind, clicks, jingles.</summary>
    Effects = 0,
    Music = 1,
}
