using System.Numerics;

namespace Skyward.Platform.UI;

/// <summary>
/// A text label: content, size in canvas units, colour, alignment in its rectangle, wrapping and line
/// spacing, and an optional font name the front end maps to one of its fonts. Lines are broken when the
/// canvas draws, with the front end's measurer, in canvas units; the draw command carries them scaled to the
/// screen.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = new();
    private readonly List<TextLine> _measureLines = new();
    private string? _laidText;
    private Vector2 _laidBox;
    private float _laidSize;
    private ITextMeasurer? _laidMeasurer;
    private int _laidSettings;

    public string Content { get; set; } = "";
    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public float LineSpacing { get; set; } = 1f;
    public FontStyle FontStyle { get; set; }
    public string? Font { get; set; }

    /// <summary>The lines as last laid out for drawing, in canvas units from the box's top-left corner.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>
    /// Width and height the text needs in canvas units: unwrapped, or wrapped at <paramref name="wrapWidth"/>
    /// canvas units when one is given (measured with <paramref name="measurer"/>, the approximate one by default).
    /// </summary>
    public Vector2 PreferredSize(ITextMeasurer? measurer = null, float? wrapWidth = null)
    {
        measurer ??= ApproximateTextMeasurer.Instance;
        _measureLines.Clear();
        var wrap = wrapWidth.HasValue && HorizontalOverflow == HorizontalWrapMode.Wrap;
        TextLayout.Layout(Content, new Vector2(wrap ? wrapWidth!.Value : float.PositiveInfinity, 0f), FontSize, LineSpacing,
            TextAnchor.UpperLeft, wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow,
            FontStyle, Font, measurer, _measureLines);
        var width = 0f;
        foreach (var l in _measureLines) width = MathF.Max(width, l.Width);
        var spacing = LineSpacing <= 0f ? 1f : LineSpacing;
        return new Vector2(width, _measureLines.Count * measurer.LineHeight(FontSize, Font) * spacing);
    }

    internal override void Emit(UiDrawList list, in UiDrawContext context)
    {
        var color = DrawColor;
        color = color with { A = color.A * context.Alpha };
        if (string.IsNullOrEmpty(Content) || FontSize <= 0 || color.A <= 0f) return;
        var rect = RectTransform.LaidOutRect;
        // lines are broken in canvas units, so a scale tween moves and sizes them without breaking them anew
        Relayout(rect.Size, context.Measurer);
        var scale = Node.LossyScale;
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        ScreenQuad(context.ScreenHeight, rect, out var tl, out var tr, out var br, out var bl);
        var first = list.TextLines.Count;
        foreach (var line in _lines)
            list.TextLines.Add(new TextLine(line.Text, new Vector2(line.Offset.X * sx, line.Offset.Y * sy), line.Width * sx));
        list.AddText(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Node = Node,
            TopLeft = tl,
            TopRight = tr,
            BottomRight = br,
            BottomLeft = bl,
            Color = color,
            Text = Content,
            FontSize = FontSize * sy,
            FontStyle = FontStyle,
            Font = Font,
            Alignment = Alignment,
            Wrap = HorizontalOverflow == HorizontalWrapMode.Wrap,
            FirstLine = first,
            LineCount = _lines.Count,
            SortOrder = context.SortOrder,
        }, context.ClipIndex);
    }

    private void Relayout(Vector2 box, ITextMeasurer measurer)
    {
        var size = (float)FontSize;
        var settings = HashCode.Combine(Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, FontStyle, Font);
        if (ReferenceEquals(_laidText, Content) && _laidBox == box && _laidSize == size &&
            ReferenceEquals(_laidMeasurer, measurer) && _laidSettings == settings) return;
        _lines.Clear();
        TextLayout.Layout(Content, box, size, LineSpacing, Alignment, HorizontalOverflow, VerticalOverflow, FontStyle, Font,
            measurer, _lines);
        _laidText = Content;
        _laidBox = box;
        _laidSize = size;
        _laidMeasurer = measurer;
        _laidSettings = settings;
    }
}
