using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>Scales so the reference resolution fits the screen as <see cref="CanvasScaler.ScreenMatchMode"/> says.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends matching the width (0) and the height (1) on a logarithmic scale.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible (the smaller of the two ratios).</summary>
    Expand,

    /// <summary>The reference area covers the screen (the larger of the two ratios).</summary>
    Shrink,
}

/// <summary>Sets its canvas's scale from the screen size, so layouts made for one resolution fit others.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Scale in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        var rx = screen.X / reference.X;
        var ry = screen.Y / reference.Y;
        switch (ScreenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(rx, ry);
            case ScreenMatchMode.Shrink:
                return MathF.Max(rx, ry);
            default:
                var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                var log = MathF.Log2(rx) + (MathF.Log2(ry) - MathF.Log2(rx)) * match;
                return MathF.Pow(2f, log);
        }
    }
}
