namespace Skyward.Platform.Time;

/// <summary>
/// The engine's clocks. Game time and fixed-step time are scaled by <see cref="TimeScale"/>; real time is
/// the sum of the frame deltas fed in (virtual in headless runs, the wall clock's in a window). Inside a
/// fixed step, <see cref="DeltaTime"/> reads the fixed step and <see cref="GameTime"/> the fixed-step clock.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private bool _inFixedStep;
    private float _frameDelta;

    public GameClock(float fixedDeltaTime) => FixedDeltaTime = fixedDeltaTime;

    public float FixedDeltaTime { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled length of the current frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; inside a fixed step, the fixed-step clock.</summary>
    public float GameTime => _inFixedStep ? (float)FixedTimeDouble : (float)GameTimeDouble;

    /// <summary>Time of the current (or last) fixed step, advancing by the fixed step.</summary>
    public float FixedTime => (float)FixedTimeDouble;

    public double GameTimeDouble { get; private set; }
    public double FixedTimeDouble { get; private set; }
    public double RealTimeDouble { get; private set; }
    public float RealTimeSinceStartup => (float)RealTimeDouble;
    public float UnscaledTime => (float)RealTimeDouble;
    public int FrameCount { get; private set; }
    public bool InFixedStep => _inFixedStep;

    /// <summary>Maximum scaled delta of one frame.</summary>
    public float MaximumDeltaTime { get; set; } = 0.3333f;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        RealTimeDouble += realDelta;
        _frameDelta = (float)Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
    }

    internal void EnterFixedStep()
    {
        _inFixedStep = true;
        FixedTimeDouble += FixedDeltaTime;
    }

    internal void ExitFixedStep() => _inFixedStep = false;

    internal void EnterFrameUpdate() => GameTimeDouble += _frameDelta;

    internal void EndFrame() => FrameCount++;
}
