using System.Globalization;

namespace Skyward.Platform.Services;

/// <summary>
/// Reads a date and time written the ISO 8601 way — <c>2026-03-01</c>, <c>2026-03-01T08:00</c>,
/// <c>2026-03-01T08:00:00Z</c>, <c>2026-03-01T08:00:00.5+08:00</c> — for the command line and scripted clock
/// changes. A time without an offset is UTC.
/// </summary>
public static class ClockText
{
    private static readonly string[] Formats =
    [
        "yyyy-MM-dd",
        "yyyy-MM-dd'T'HH:mm",
        "yyyy-MM-dd'T'HH:mmK",
        "yyyy-MM-dd'T'HH:mm:ss",
        "yyyy-MM-dd'T'HH:mm:ssK",
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
    ];

    public static bool TryParse(string? text, out DateTimeOffset value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 40) return false;
        return DateTimeOffset.TryParseExact(text.Trim(), Formats, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal, out value);
    }
}
