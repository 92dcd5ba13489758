/*
 * Forwards every read and write to the current engine's clock and keeps no time itself, so
 * DeltaTime and GameTime switch to fixed-step values inside a fixed step.
 */
namespace Skyward.Platform.Time;

/// <summary>Static view of the current engine's clocks.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on each access, so a change of current engine shows at once.
    /// </summary>
    private static GameClock Clock => Core.Engine.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }
    public static float GameTime => Clock.GameTime;
    public static float FixedTime => Clock.FixedTime;
    public static float RealTimeSinceStartup => Clock.RealTimeSinceStartup;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
