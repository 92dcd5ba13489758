namespace Skyward.Desktop.Cli;

public enum HostKind
{
    /// <summary>The simulated publisher host answers the game's host commands.</summary>
    Desktop,

    /// <summary>No host: commands go nowhere.</summary>
    None,
}

/// <summary>What the <c>skyward</c> command line asks for. Null means "not given".</summary>
public sealed record CommandLineOptions
{
    public string? Scene { get; init; }
    public int? Plane { get; init; }
    public int? Mission { get; init; }

    /// <summary>"en" or "zh".</summary>
    public string? Language { get; init; }

    public string? DataDirectory { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public HostKind Host { get; init; } = HostKind.Desktop;
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    public string? Report { get; init; }
    public string? InputScript { get; init; }

    /// <summary>Headless: write everything the mixer played as a WAV file (<c>--record-audio FILE</c>).</summary>
    public string? RecordAudio { get; init; }
    public string? ContentDirectory { get; init; }

    /// <summary>Render the missions' pictures into this folder and exit (<c>--mission-pictures DIR</c>).</summary>
    public string? MissionPictures { get; init; }

    /// <summary>Seed of the game's random numbers (<c>--seed N</c>).</summary>
    public int? Seed { get; init; }

    /// <summary>Where the wall clock starts (<c>--clock ISO</c>), with its offset from UTC.</summary>
    public DateTimeOffset? Clock { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>Print every log line (timings, diagnostics), not only warnings and errors.</summary>
    public bool Verbose { get; init; }
}
