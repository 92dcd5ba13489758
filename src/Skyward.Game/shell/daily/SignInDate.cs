using System.Globalization;

namespace Skyward.Game.Shell;

/// <summary>
/// The sign-in calendar's stored date: written as an invariant ISO date ("yyyy-MM-dd"); read as ISO first, then
/// in the culture of the machine (dates written by older builds), so no culture can turn it into another day.
/// </summary>
public static class SignInDate
{
    public const string Format = "yyyy-MM-dd";

    public static string Write(DateTime day) => day.ToString(Format, CultureInfo.InvariantCulture);

    public static DateTime? Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var iso)) return iso.Date;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var roundTrip)) return roundTrip.Date;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var local)) return local.Date;
        return null;
    }
}
