namespace Skyward.Platform.Core;

public sealed class EngineOptions
{
    /// <summary>Length of one fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>At most this much time is simulated in fixed steps in one frame.</summary>
    public double MaximumDeltaTime { get; init; } = 0.3333;

    /// <summary>No window: clocks are virtual and advance only with the frames fed in.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Persistent data folder (preferences, saves); null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// Seed of the game's random numbers (<see cref="Mathematics.GameRandom"/>); when null, headless runs use 0
    /// (repeatable) and windowed runs a seed taken from the clock.
    /// </summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// Where the virtual wall clock of a headless run starts (with its offset from UTC, the run's time zone);
    /// when null, <see cref="Services.SystemServices.VirtualEpoch"/> in UTC.
    /// </summary>
    public DateTimeOffset? ClockStart { get; init; }

    /// <summary>Also print log lines to standard error (warnings and errors, one line each).</summary>
    public bool EchoLogToConsole { get; init; }

    /// <summary>With <see cref="EchoLogToConsole"/>: print every line, in full (timings, diagnostics).</summary>
    public bool Verbose { get; init; }
}
