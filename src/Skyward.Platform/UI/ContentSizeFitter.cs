namespace Skyward.Platform.UI;

public enum FitMode
{
    Unconstrained,

    /// <summary>The rectangle takes the size its text needs.</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its rectangle to the text on the same node each layout pass: the width to the unwrapped text, and/or
/// the height to the text wrapped at the rectangle's width (the content of a scroll view holding a long text).
/// Sizes are measured with the canvas system's text measurer, in canvas units.
/// </summary>
public sealed class ContentSizeFitter : Core.Component
{
    private string? _fittedText;
    private float _fittedWidth = float.NaN;
    private int _fittedFontSize;
    private ITextMeasurer? _fittedMeasurer;
    private MeasuredSize _fitted;

    private readonly record struct MeasuredSize(float Width, float Height);

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    internal void Fit(RectTransform rect, Text text, ITextMeasurer measurer)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        if (HorizontalFit == FitMode.PreferredSize)
        {
            var width = Measure(text, measurer, float.PositiveInfinity).Width;
            if (MathF.Abs(rect.Size.X - width) > 1e-3f) rect.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            var height = Measure(text, measurer, rect.Size.X).Height;
            if (MathF.Abs(rect.Size.Y - height) > 1e-3f) rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        }
    }

    private MeasuredSize Measure(Text text, ITextMeasurer measurer, float width)
    {
        if (ReferenceEquals(_fittedText, text.Content) && _fittedWidth.Equals(width) && _fittedFontSize == text.FontSize &&
            ReferenceEquals(_fittedMeasurer, measurer)) return _fitted;
        var size = text.PreferredSize(measurer, float.IsPositiveInfinity(width) ? null : width);
        _fittedText = text.Content;
        _fittedWidth = width;
        _fittedFontSize = text.FontSize;
        _fittedMeasurer = measurer;
        _fitted = new MeasuredSize(size.X, size.Y);
        return _fitted;
    }
}
