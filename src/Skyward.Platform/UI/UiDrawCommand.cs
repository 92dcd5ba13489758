using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A picture, or a plain rectangle in <see cref="UiDrawCommand.Color"/> when it has no texture.</summary>
    Image,

    /// <summary>Laid-out lines of text.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in screen pixels with the origin at the top-left corner and y down. The four corners
/// give the (possibly turned and scaled) quad; the colour already carries tints and fade-group alpha. Images
/// name their texture and source region; sliced ones their borders; filled ones the fill (build the visible
/// fan with <see cref="ImageFill.BuildFan"/>). Texts carry their lines, already broken and aligned, as
/// offsets from the top-left corner along the quad's edges. <see cref="HasClip"/> asks to clip to
/// <see cref="ClipRect"/> (top-left origin).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Node? Node;
    public int SortOrder;

    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;
    public Vector2 BottomLeft;
    public Color Color;

    public bool HasClip;
    public UiRect ClipRect;

    // images
    public object? Texture;

    /// <summary>Region of the texture in its pixels, origin top-left.</summary>
    public UiRect SourceRect;

    /// <summary>Size of the whole texture in pixels (for texture coordinates).</summary>
    public Vector2 TextureSize;

    public ImageType ImageType;

    /// <summary>Sliced borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border;

    /// <summary>Screen pixels per texture pixel for sliced borders.</summary>
    public float BorderScale;

    public FillMethod FillMethod;
    public int FillOrigin;
    public float FillAmount;
    public bool FillClockwise;

    // texts
    public string? Text;
    public float FontSize;
    public FontStyle FontStyle;
    public string? Font;
    public TextAnchor Alignment;
    public bool Wrap;

    /// <summary>Index of the first of this text's lines in <see cref="UiDrawList.TextLines"/>.</summary>
    public int FirstLine;

    public int LineCount;

    public readonly float Width => Vector2.Distance(TopLeft, TopRight);
    public readonly float Height => Vector2.Distance(TopLeft, BottomLeft);
    public readonly Vector2 Center => (TopLeft + BottomRight) / 2f;

    /// <summary>Turn of the quad in degrees, clockwise on screen (0 when upright).</summary>
    public readonly float RotationDegrees
    {
        get
        {
            var d = TopRight - TopLeft;
            return d.LengthSquared() < 1e-12f ? 0f : MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        }
    }

    /// <summary>A point of the quad in unit coordinates (u along the top edge, v down the left edge) on screen.</summary>
    public readonly Vector2 MapUnit(float u, float v) => TopLeft + (TopRight - TopLeft) * u + (BottomLeft - TopLeft) * v;

    /// <summary>A point given in unturned pixels from the top-left corner (as text line offsets are) on screen.</summary>
    public readonly Vector2 MapPixel(Vector2 offset)
    {
        var w = Width;
        var h = Height;
        return MapUnit(w > 0f ? offset.X / w : 0f, h > 0f ? offset.Y / h : 0f);
    }

    /// <summary>True when the quad is an upright rectangle (no turn).</summary>
    public readonly bool IsAxisAligned =>
        MathF.Abs(TopLeft.Y - TopRight.Y) < 1e-3f && MathF.Abs(TopLeft.X - BottomLeft.X) < 1e-3f;
}
