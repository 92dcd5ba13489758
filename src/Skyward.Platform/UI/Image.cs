using System.Numerics;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.UI;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-patch: the picture's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part shows, growing with <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// A picture (or a plain coloured rectangle when it has none). Filled images show a part that grows with the
/// fill amount: from one side (horizontal, vertical) or sweeping round a corner, an edge's middle or the
/// centre (radial). <see cref="FillOrigin"/> picks where: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
/// radial 90 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right; radial 180 and 360 0 bottom, 1 left /
/// right, 2 top, 3 right / left (as <see cref="ImageFill"/> documents).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>Simple, sliced or filled (named so it does not clash with a content file's component "type" key).</summary>
    public ImageType ImageType { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown part of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Draws the picture at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Resizes the rectangle to the picture's size in pixels (one canvas unit a pixel).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    internal override void Emit(UiDrawList list, in UiDrawContext context)
    {
        var rect = RectTransform.LaidOutRect;
        if (PreserveAspect && Sprite != null && Sprite.Size.X > 0f && Sprite.Size.Y > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            var aspect = Sprite.Size.X / Sprite.Size.Y;
            var w = rect.Width;
            var h = rect.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            rect = new UiRect(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
        }
        ScreenQuad(context.ScreenHeight, rect, out var tl, out var tr, out var br, out var bl);
        var color = DrawColor;
        color = color with { A = color.A * context.Alpha };
        if (color.A <= 0f) return;
        var lossy = Node.LossyScale;
        list.AddImage(new UiDrawCommand
        {
            Kind = UiDrawKind.Image,
            Node = Node,
            TopLeft = tl,
            TopRight = tr,
            BottomRight = br,
            BottomLeft = bl,
            Color = color,
            Texture = Sprite?.Texture,
            SourceRect = Sprite?.Rect ?? default,
            TextureSize = Sprite?.TextureSize ?? Vector2.Zero,
            ImageType = ImageType == ImageType.Sliced && (Sprite == null || Sprite.Border == Vector4.Zero) ? ImageType.Simple : ImageType,
            Border = Sprite?.Border ?? Vector4.Zero,
            BorderScale = MathF.Abs(lossy.X),
            FillMethod = FillMethod,
            FillOrigin = FillOrigin,
            FillAmount = ImageType == ImageType.Filled ? _fillAmount : 1f,
            FillClockwise = FillClockwise,
            SortOrder = context.SortOrder,
        }, context.ClipIndex);
    }
}
