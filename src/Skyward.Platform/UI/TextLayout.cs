using System.Numerics;

namespace Skyward.Platform.UI;

/// <summary>One laid-out line: its text and where it starts, in pixels from the text box's top-left corner (y down).</summary>
public readonly record struct TextLine(string Text, Vector2 Offset, float Width);

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Long lines break at spaces, and between wide (CJK) characters, to fit the box's width.</summary>
    Wrap,

    /// <summary>Lines break only at line feeds and may run past the box.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines past the box's height are dropped (the first line always shows).</summary>
    Truncate,

    /// <summary>All lines show, even past the box.</summary>
    Overflow,
}

/// <summary>Breaks text into lines for a box and places them by alignment.</summary>
public static class TextLayout
{
    /// <summary>Characters drawn a full em wide, between which a line may break.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3' or
            >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or
            >= '\uFFE0' and <= '\uFFE6';

    private const string NoLineStart = "。，、；：？！）》」』】〕〉”’…·．％］｝";
    private const string NoLineEnd = "（《「『【〔〈“‘［｛";

    /// <summary>
    /// Whether a line may begin at <paramref name="at"/>: never with closing punctuation, nor right after
    /// opening punctuation (the usual rules of Chinese and Japanese typesetting).
    /// </summary>
    public static bool CanBreakBefore(string text, int at) =>
        at > 0 && at < text.Length && !NoLineStart.Contains(text[at]) && !NoLineEnd.Contains(text[at - 1]);

    /// <summary>
    /// Lays <paramref name="text"/> out in a box of <paramref name="boxSize"/> pixels, appending lines to
    /// <paramref name="lines"/>.
    /// </summary>
    public static void Layout(string text, Vector2 boxSize, float fontSize, float lineSpacing, TextAnchor alignment,
        HorizontalWrapMode wrap, VerticalWrapMode vertical, FontStyle style, string? font, ITextMeasurer measurer,
        List<TextLine> lines)
    {
        var first = lines.Count;
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        // a hair of slack, so a box sized to its text's own width does not wrap on rounding
        var maxWidth = wrap == HorizontalWrapMode.Wrap ? MathF.Max(boxSize.X, 0f) * 1.0001f + 0.01f : float.PositiveInfinity;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, start, paragraphEnd, maxWidth, fontSize, style, font, measurer, lines);
            start = end + 1;
        }

        var lineHeight = measurer.LineHeight(fontSize, font) * (lineSpacing <= 0f ? 1f : lineSpacing);
        var count = lines.Count - first;
        if (vertical == VerticalWrapMode.Truncate && boxSize.Y > 0f)
        {
            var fit = Math.Max(1, (int)MathF.Floor(boxSize.Y / lineHeight + 1e-4f));
            if (count > fit)
            {
                lines.RemoveRange(first + fit, count - fit);
                count = fit;
            }
        }
        var blockHeight = count * lineHeight;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (boxSize.Y - blockHeight) / 2f,
            _ => boxSize.Y - blockHeight,
        };
        for (var i = 0; i < count; i++)
        {
            var line = lines[first + i];
            var x = column switch
            {
                0 => 0f,
                1 => (boxSize.X - line.Width) / 2f,
                _ => boxSize.X - line.Width,
            };
            lines[first + i] = line with { Offset = new Vector2(x, top + i * lineHeight) };
        }
    }

    private static void BreakParagraph(string text, int start, int end, float maxWidth, float fontSize, FontStyle style,
        string? font, ITextMeasurer measurer, List<TextLine> lines)
    {
        var lineStart = start;
        var lastBreak = -1;
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            if (IsWide(c) && i > lineStart && CanBreakBefore(text, i)) lastBreak = i;
            if (c != ' ' && !float.IsPositiveInfinity(maxWidth) && i > lineStart &&
                measurer.MeasureWidth(text.AsSpan(lineStart, i - lineStart + 1), fontSize, style, font) > maxWidth)
            {
                var cut = lastBreak > lineStart ? lastBreak : i;
                Emit(text, lineStart, cut, fontSize, style, font, measurer, lines);
                lineStart = cut;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                i = lineStart - 1;
                continue;
            }
            if (c == ' ' || (IsWide(c) && CanBreakBefore(text, i + 1))) lastBreak = i + 1;
        }
        Emit(text, lineStart, end, fontSize, style, font, measurer, lines);
    }

    private static void Emit(string text, int from, int to, float fontSize, FontStyle style, string? font,
        ITextMeasurer measurer, List<TextLine> lines)
    {
        while (to > from && text[to - 1] == ' ') to--;
        var s = from == 0 && to == text.Length ? text : text.Substring(from, to - from);
        lines.Add(new TextLine(s, Vector2.Zero, measurer.MeasureWidth(s, fontSize, style, font)));
    }
}
