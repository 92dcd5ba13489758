/*
 * Holds one preference as an int, a float or a text and converts it to and from a JSON object
 * whose single member is named after the kind. The Of overloads fill the field that matches the
 * kind, and WriteTo picks the field to write by Kind. TryRead goes the other way: it accepts
 * exactly one member, checks its value against the kind and rebuilds the entry through Of. Its
 * failure reasons have no subject, so the caller puts one in front.
 */
using System.Globalization;
using System.Text.Json;

namespace Skyward.Platform.Storage;

public enum PreferenceValueKind
{
    Int,
    Float,
    Text,
}

/// <summary>
/// One typed preference value as it is kept and written: <c>{"int": n}</c> (32 bits), <c>{"float": x}</c>
/// (finite single precision), <c>{"text": "…"}</c>.
/// </summary>
public readonly record struct PreferenceValue(PreferenceValueKind Kind, int Int, float Float, string? Text)
{
    /// <summary>
    /// Record equality compares all the fields, so the ones a kind does not use get fixed values;
    /// two entries made from equal values then compare equal.
    /// </summary>
    public static PreferenceValue Of(int value) => new(PreferenceValueKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceValueKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceValueKind.Text, 0, 0f, value);

    /// <summary>Writes the value as its typed object.</summary>
    public void WriteTo(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        switch (Kind)
        {
            case PreferenceValueKind.Int: json.WriteNumber("int", Int); break;
            // JSON has no NaN or infinity and the writer throws on them, so the value must be
            // finite by this point.
            case PreferenceValueKind.Float: json.WriteNumber("float", Float); break;
            default: json.WriteString("text", Text); break;
        }
        json.WriteEndObject();
    }

    /// <summary>Reads a typed object; false with the reason for anything else (a null, a wrong kind, a value out of range).</summary>
    public static bool TryRead(JsonElement value, out PreferenceValue entry, out string why)
    {
        // The default is also a valid int entry of 0, so only the return value tells a failure
        // from a real zero.
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            why = "is not a typed entry";
            return false;
        }
        string? kind = null;
        JsonElement inner = default;
        foreach (var member in value.EnumerateObject())
        {
            // A second member is refused even when it repeats the name, as in {"int": 1, "int":
            // 2}.
            if (kind != null)
            {
                why = "has more than one value";
                return false;
            }
            kind = member.Name;
            inner = member.Value;
        }
        switch (kind)
        {
            // The guarded case must stand before the plain one of the same name, which catches
            // what the guard refuses: 1.5 and 3000000000 both end there.
            case "int" when inner.ValueKind == JsonValueKind.Number && inner.TryGetInt32(out var i):
                entry = Of(i);
                break;
            case "int":
                why = $"is not a 32-bit whole number ({Shorten(inner.GetRawText())})";
                return false;
            case "float" when ReadFloat(inner) is { } f:
                entry = Of(f);
                break;
            case "float":
                why = $"is not a finite number ({Shorten(inner.GetRawText())})";
                return false;
            case "text" when inner.ValueKind == JsonValueKind.String:
                entry = Of(inner.GetString()!);
                break;
            case "text":
                why = $"is not a text ({Shorten(inner.GetRawText())})";
                return false;
            // The loop never ran, so the object was {}.
            case null:
                why = "is empty";
                return false;
            default:
                why = $"has an unknown kind '{Shorten(kind)}'";
                return false;
        }
        why = "";
        return true;
    }

    /// <summary>A finite single from a number, or from text written as a number; null for anything else.</summary>
    private static float? ReadFloat(JsonElement value)
    {
        double d;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetDouble(out d)) return null;
        }
        else if (value.ValueKind != JsonValueKind.String ||
                 !double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d))
        {
            return null;
        }
        // The check follows the cast because 1e39 is a finite double but becomes infinity as a
        // float. It also drops "NaN" and "Infinity", which the text parse accepts.
        var f = (float)d;
        return float.IsFinite(f) ? f : null;
    }

    /// <summary>
    /// Keeps quoted input short in the reasons: 40 characters pass whole, 41 become 37 plus the
    /// ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "…";
}
