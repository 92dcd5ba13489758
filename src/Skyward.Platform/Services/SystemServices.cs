using System.Collections.Concurrent;
using System.Globalization;

namespace Skyward.Platform.Services;

public enum SystemLanguage
{
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Other,
}

/// <summary>
/// Screen, language, clock and the outside world. In headless runs the wall clock is virtual: it starts at
/// the clock start given (else <see cref="VirtualEpoch"/> in UTC) and advances with the engine's real-time
/// clock, so runs repeat exactly; its local time is the start's own offset from UTC. In a window the wall clock
/// is the machine's, shifted so that it reads the clock start given (if any) when the run begins.
/// </summary>
public sealed class SystemServices
{
    private readonly bool _virtualClock;
    private readonly List<string> _openedAddresses = new();

    public SystemServices(bool headless, DateTimeOffset? clockStart = null)
    {
        _virtualClock = headless;
        ClockStart = clockStart ?? new DateTimeOffset(VirtualEpoch);
        if (!headless && clockStart is { } start) ClockOffset = start.UtcDateTime - DateTime.UtcNow;
        Language = DetectLanguage(Environment.GetEnvironmentVariable("LANGUAGE") ??
                                  Environment.GetEnvironmentVariable("LC_ALL") ??
                                  Environment.GetEnvironmentVariable("LANG") ?? CultureInfo.CurrentUICulture.Name);
    }

    public static readonly DateTime VirtualEpoch = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float ScreenDpi { get; set; } = 96f;
    public SystemLanguage Language { get; set; }

    /// <summary>When false the screen may dim; the desktop front end ignores it.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Whether the system mouse cursor shows over the game's window (the front end applies it each frame).</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>
    /// Whether the game is wanted in full screen; the front end applies a change at its next frame (and flips it
    /// itself for its own full-screen key). Without a window it is only remembered.
    /// </summary>
    public bool Fullscreen { get; set; }

    /// <summary>
    /// Whether the game's window has the keyboard focus: the front end reports it while a player sits at it
    /// (a scripted or headless run stays focused, so it plays the same however the window is treated).
    /// </summary>
    public bool WindowFocused { get; set; } = true;

    public HostLink Host { get; } = new();

    /// <summary>Where the virtual wall clock of a headless run starts, and its offset from UTC.</summary>
    public DateTimeOffset ClockStart { get; }

    /// <summary>Offset added to the wall clock (tests and scripted runs move the calendar with it).</summary>
    public TimeSpan ClockOffset { get; set; }

    /// <summary>Moves the wall clock on (or back) by <paramref name="by"/>, from now on.</summary>
    public void AdvanceClock(TimeSpan by) => ClockOffset += by;

    /// <summary>Sets the wall clock to <paramref name="to"/>; it runs on from there.</summary>
    public void SetClock(DateTimeOffset to) => ClockOffset += to.UtcDateTime - UtcNow;

    public DateTime UtcNow => _virtualClock
        ? ClockStart.UtcDateTime + TimeSpan.FromSeconds(Core.Engine.HasCurrent ? Core.Engine.Current.Time.RealTimeDouble : 0) + ClockOffset
        : DateTime.UtcNow + ClockOffset;

    public DateTime Now => _virtualClock ? DateTime.SpecifyKind(UtcNow + ClockStart.Offset, DateTimeKind.Local) : UtcNow.ToLocalTime();

    /// <summary>Addresses the game asked to open; the front end's <see cref="AddressOpener"/> opens them.</summary>
    public IReadOnlyList<string> OpenedAddresses => _openedAddresses;

    public Action<string>? AddressOpener { get; set; }

    public void OpenAddress(string address)
    {
        _openedAddresses.Add(address);
        AddressOpener?.Invoke(address);
    }

    public void Quit() => Core.Engine.Current.Quit();

    /// <summary>Decodes picture files (a host's replacement artwork); PNG unless the front end installs another.</summary>
    public Rendering.IPictureDecoder PictureDecoder { get; set; } = Rendering.PngDecoder.Instance;

    /// <summary>Largest download of a picture by address (8 MB).</summary>
    public const int MaxPictureDownload = 8 * 1024 * 1024;

    /// <summary>Largest width or height of a downloaded picture, in pixels.</summary>
    public const int MaxPictureSide = 4096;

    private readonly ConcurrentQueue<Action> _mainThread = new();

    /// <summary>Downloads pictures by address; none installed (headless runs) means every download fails.</summary>
    public IPictureFetcher? PictureFetcher { get; set; }

    /// <summary>
    /// Downloads and decodes the picture at <paramref name="address"/> (http or https only) in the background;
    /// <paramref name="done"/> gets the texture, or null on any failure, on the main thread at the start of a
    /// later frame.
    /// </summary>
    public void FetchPicture(string address, Action<Rendering.Texture2D?> done)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            PictureFetcher is not { } fetcher)
        {
            _mainThread.Enqueue(() => done(null));
            return;
        }
        var decoder = PictureDecoder;
        _ = Task.Run(async () =>
        {
            Rendering.Texture2D? texture = null;
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
                var bytes = await fetcher.FetchAsync(uri, MaxPictureDownload, timeout.Token).ConfigureAwait(false);
                texture = decoder.Decode(bytes, MaxPictureSide, out _);
            }
            catch (Exception)
            {
                texture = null; // unreachable, too large or not a picture: no picture
            }
            _mainThread.Enqueue(() => done(texture));
        });
    }

    /// <summary>Runs what background work handed back to the main thread; the engine calls it at the start of each frame.</summary>
    internal void RunMainThreadWork(Diagnostics.LogBook log)
    {
        while (_mainThread.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                log.Exception(ex);
            }
        }
    }

    /// <summary>The front end's rumble: duration in seconds and strength 0..1 (a connected gamepad shakes).</summary>
    public Action<float, float>? Vibrator { get; set; }

    /// <summary>Shakes the device for <paramref name="seconds"/> at <paramref name="strength"/> (0..1), where it can.</summary>
    public void Vibrate(float seconds, float strength)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || !float.IsFinite(strength)) return;
        Vibrator?.Invoke(seconds, Math.Clamp(strength, 0f, 1f));
    }

    public static SystemLanguage DetectLanguage(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return SystemLanguage.English;
        var l = locale.ToLowerInvariant();
        if (l.StartsWith("zh"))
        {
            if (l.Contains("tw") || l.Contains("hk") || l.Contains("hant") || l.Contains("mo")) return SystemLanguage.ChineseTraditional;
            return SystemLanguage.ChineseSimplified;
        }
        return l.StartsWith("en") || l is "c" or "posix" || l.StartsWith("c.") ? SystemLanguage.English : SystemLanguage.Other;
    }
}
