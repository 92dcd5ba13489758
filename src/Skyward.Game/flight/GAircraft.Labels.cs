using System.Globalization;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Flight;

/// <summary>
/// Name labels. A node name carries tags (fixed substrings such as "_surface_", matched case-sensitively
/// anywhere) and labels: "_key:value_". A label is present only when its prefix occurs after the very start of
/// the name and a closing suffix follows; the value is the text in between. The replacing forms build the
/// prefix "_key:" and the suffix "_" and lower-case everything first, so keys ignore case and values come back
/// lower-cased.
/// </summary>
public partial class GAircraft
{
    private static bool LocateLabel(string s, string prefix, string suffix, out int start, out int length)
    {
        start = 0;
        length = 0;
        var p = s.IndexOf(prefix, StringComparison.Ordinal);
        if (p <= 0) return false; // an occurrence at the very start of the name does not count
        var from = p + prefix.Length;
        var q = s.IndexOf(suffix, from, StringComparison.Ordinal);
        if (q < 0) return false;
        start = from;
        length = q - from;
        return true;
    }

    public bool FindIsSet(string s, string prefix, string suffix) => LocateLabel(s, prefix, suffix, out _, out _);

    public static bool FindString(string s, string prefix, string suffix, out string ret_value)
    {
        if (LocateLabel(s, prefix, suffix, out var start, out var length))
        {
            ret_value = s.Substring(start, length);
            return true;
        }
        ret_value = "";
        return false;
    }

    public static bool FindFloat(string s, string prefix, string suffix, out float ret_value)
    {
        ret_value = 0f;
        if (!FindString(s, prefix, suffix, out var text)) return false;
        ret_value = ParseLabelFloat(text);
        return true;
    }

    public bool FindBool(string s, string prefix, string suffix, out bool ret_value)
    {
        ret_value = false;
        if (!FindString(s, prefix, suffix, out var text)) return false;
        ret_value = ParseLabelBool(text);
        return true;
    }

    public bool FindIsSetIgnoreCase(string s, string prefix, string suffix) =>
        FindIsSet(s.ToLowerInvariant(), prefix.ToLowerInvariant(), suffix.ToLowerInvariant());

    public static bool FindStringIgnoreCase(string s, string prefix, string suffix, out string ret_value) =>
        FindString(s.ToLowerInvariant(), prefix.ToLowerInvariant(), suffix.ToLowerInvariant(), out ret_value);

    public static bool FindFloatIgnoreCase(string s, string prefix, string suffix, out float ret_value) =>
        FindFloat(s.ToLowerInvariant(), prefix.ToLowerInvariant(), suffix.ToLowerInvariant(), out ret_value);

    public bool FindBoolIgnoreCase(string s, string prefix, string suffix, out bool ret_value) =>
        FindBool(s.ToLowerInvariant(), prefix.ToLowerInvariant(), suffix.ToLowerInvariant(), out ret_value);

    public bool ReplaceIsSetIgnoreCase(string s, string id) => FindIsSetIgnoreCase(s, "_" + id + ":", "_");

    public static string ReplaceStringIgnoreCase(string s, string id, string defaultvalue) =>
        FindStringIgnoreCase(s, "_" + id + ":", "_", out var value) ? value : defaultvalue;

    public static float ReplaceFloatIgnoreCase(string s, string id, float defaultvalue) =>
        FindFloatIgnoreCase(s, "_" + id + ":", "_", out var value) ? value : defaultvalue;

    public bool ReplaceBoolIgnoreCase(string s, string id, bool defaultvalue) =>
        FindBoolIgnoreCase(s, "_" + id + ":", "_", out var value) ? value : defaultvalue;

    /// <summary>
    /// A decimal number with "." as the point, optional sign and exponent; anything else reads 0, as does a
    /// value that is not a finite single ("nan", "infinity", "1e39"), which is also logged.
    /// </summary>
    internal static float ParseLabelFloat(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return 0f;
        if (float.IsFinite(v)) return v;
        Log.Error($"A name label gives the value '{text}', which is not a finite number; 0 is used.");
        return 0f;
    }

    internal static bool ParseLabelBool(string text) => text is "true" or "1" or "enabled";
}
