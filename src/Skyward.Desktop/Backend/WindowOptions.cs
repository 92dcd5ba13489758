namespace Skyward.Desktop.Backend;

/// <summary>How the desktop window opens and what a run does before it exits.</summary>
public sealed record WindowOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Skyward";

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>Never shown on screen (tests); drawing and read-back work the same.</summary>
    public bool Hidden { get; init; }

    /// <summary>Writes the frame to this PNG after <see cref="Frames"/> frames, then exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to draw before the screenshot (or before exiting when &gt; 0 without one).</summary>
    public int Frames { get; init; }

    /// <summary>
    /// Exits once the run's clock has advanced this many seconds (the last frame is shortened to end on it);
    /// with a screenshot, frames run at the fixed step and the picture is taken then.
    /// </summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// Work on the engine that runs on another thread while the window opens (the first scene's load); the first
    /// frame waits for it, and an exception it ends with ends the run.
    /// </summary>
    public Task? Preparing { get; init; }

    /// <summary>
    /// The window tells the game when it loses and regains the keyboard focus (a player at the window); off for
    /// scripted runs, hidden windows and screenshots, which play the same whatever has the focus.
    /// </summary>
    public bool ReportsFocus { get; init; }

    /// <summary>Opens the sound device and plays the mixer.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Parses "WxH" ("1280x720"); null when malformed or out of range.</summary>
    public static (int width, int height)? ParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h)) return null;
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
