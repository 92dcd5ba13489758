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
/// <see cref="VirtualEpoch"/> and advances with the engine's real-time clock, so runs repeat exactly.
/// </summary>
public sealed class SystemServices
{
    private readonly bool _virtualClock;
    private readonly List<string> _openedAddresses = new();

    public SystemServices(bool headless)
    {
        _virtualClock = headless;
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

    public HostLink Host { get; } = new();

    /// <summary>Offset added to the virtual clock (tests move the calendar with it).</summary>
    public TimeSpan ClockOffset { get; set; }

    public DateTime UtcNow => _virtualClock
        ? VirtualEpoch + TimeSpan.FromSeconds(Core.Engine.HasCurrent ? Core.Engine.Current.Time.RealTimeDouble : 0) + ClockOffset
        : DateTime.UtcNow + ClockOffset;

    public DateTime Now => _virtualClock ? DateTime.SpecifyKind(UtcNow, DateTimeKind.Local) : UtcNow.ToLocalTime();

    /// <summary>Addresses the game asked to open; the front end's <see cref="AddressOpener"/> opens them.</summary>
    public IReadOnlyList<string> OpenedAddresses => _openedAddresses;

    public Action<string>? AddressOpener { get; set; }

    public void OpenAddress(string address)
    {
        _openedAddresses.Add(address);
        AddressOpener?.Invoke(address);
    }

    public void Quit() => Core.Engine.Current.Quit();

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
