using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.UI;

/// <summary>
/// Something a canvas draws in its rectangle: an image or a text. Its colour (alpha included) is multiplied by
/// the tint of a control that uses it and by the alpha of every fade group above it. A graphic with
/// <see cref="RaycastTarget"/> set catches the pointer, whatever its alpha.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers on it and above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour a control lays over the graphic (its state tint); not saved with the widget.</summary>
    internal Color TintColor = Color.White;

    /// <summary>Extra alpha a control lays over the graphic (a toggle's check mark); not saved with the widget.</summary>
    internal float ShownAlpha = 1f;

    public RectTransform RectTransform => _rect ??= Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <summary>The colour drawn before fade groups: colour × tint, alpha × shown alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * TintColor;
            return c with { A = c.A * ShownAlpha };
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> (used by controls).</summary>
    internal void SetTint(Color target) => TintColor = target;

    /// <summary>Whether a screen point (pixels, origin bottom-left) hits this graphic, as the canvas last laid it out.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.LaidOutContains(screenPoint);

    /// <summary>Adds this graphic's draw commands; <paramref name="context"/> carries the screen and fade state.</summary>
    internal abstract void Emit(UiDrawList list, in UiDrawContext context);

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>The rectangle's corners on screen in pixels, origin top-left, y down: top-left, top-right, bottom-right, bottom-left.</summary>
    internal void ScreenQuad(float screenHeight, UiRect localRect, out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 bl)
    {
        var m = Node.LocalToWorldMatrix;
        tl = Flip(Vector3.Transform(new Vector3(localRect.X, localRect.YMax, 0f), m), screenHeight);
        tr = Flip(Vector3.Transform(new Vector3(localRect.XMax, localRect.YMax, 0f), m), screenHeight);
        br = Flip(Vector3.Transform(new Vector3(localRect.XMax, localRect.Y, 0f), m), screenHeight);
        bl = Flip(Vector3.Transform(new Vector3(localRect.X, localRect.Y, 0f), m), screenHeight);
    }

    private static Vector2 Flip(Vector3 p, float screenHeight) => new(p.X, screenHeight - p.Y);
}

/// <summary>What a graphic needs from the pass that draws it.</summary>
internal readonly struct UiDrawContext
{
    public UiDrawContext(float screenHeight, float alpha, int clipIndex, int sortOrder, ITextMeasurer measurer)
    {
        ScreenHeight = screenHeight;
        Alpha = alpha;
        ClipIndex = clipIndex;
        SortOrder = sortOrder;
        Measurer = measurer;
    }

    public float ScreenHeight { get; }
    public float Alpha { get; }
    public int ClipIndex { get; }
    public int SortOrder { get; }
    public ITextMeasurer Measurer { get; }
}
