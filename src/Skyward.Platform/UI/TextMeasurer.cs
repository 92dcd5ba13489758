namespace Skyward.Platform.UI;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>
/// Measures text for line breaking and alignment. The desktop front end installs one that asks its fonts;
/// headless runs use <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of a run of text drawn at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, string? font);

    /// <summary>Distance in pixels from one line to the next at <paramref name="fontSize"/>, before line spacing.</summary>
    float LineHeight(float fontSize, string? font);
}

/// <summary>
/// A font-free measurer: narrow characters are 0.55 of the font size wide, wide (CJK, full-width) characters
/// a whole font size; lines are 1.2 font sizes apart.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, string? font)
    {
        var units = 0f;
        foreach (var c in text)
        {
            if (char.IsLowSurrogate(c)) continue;
            units += TextLayout.IsWide(c) ? 1f : c == ' ' ? 0.3f : 0.55f;
        }
        if (style is FontStyle.Bold or FontStyle.BoldAndItalic) units *= 1.05f;
        return units * fontSize;
    }

    public float LineHeight(float fontSize, string? font) => fontSize * 1.2f;
}
