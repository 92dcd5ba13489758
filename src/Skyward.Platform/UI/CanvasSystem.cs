/*
 * Walks the node tree of each enabled root canvas, back to front, to lay out rectangles and record
 * the graphics it meets. One walk serves both uses: LateUpdate runs it without drawing, and
 * BuildDrawList runs it again while filling the draw list. Each walk rebuilds the hit entries and
 * clip boxes that Raycast and RaycastAll read backwards, so their answers reflect the layout of
 * the latest walk, and before the first walk they find nothing.
 */
using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.UI;

/// <summary>
/// Keeps the enabled screen canvases: lays their widgets out after LateUpdate (before the pointer events),
/// answers which graphic is top-most under a screen point, and builds the frame's draw list for the front end.
/// Install the front end's text measurer in <see cref="TextMeasurer"/>.
/// </summary>
public sealed class CanvasSystem : EngineModule
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<HitEntry> _hits = new();
    /// <summary>
    /// Element c is the index in _hits where the entries of canvas c start; they run to the next
    /// canvas's start, or to the end of _hits for the last canvas.
    /// </summary>
    private readonly List<int> _canvasHitStart = new();
    private readonly List<UiRect> _clips = new(); // screen space, y up; index 0 means "no clip"
    private readonly UiDrawList _drawList = new();
    private long _enableSequence;

    private readonly record struct HitEntry(Graphic Graphic, bool Blocks, int Clip);

    public override int Priority => 200;

    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Enabled root canvases, back to front.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            // Sorts on each read and refills the same list, so a list obtained earlier changes
            // with the next read or walk.
            SortCanvases();
            return _sorted;
        }
    }

    /// <summary>The last draw list built.</summary>
    public UiDrawList DrawList => _drawList;

    protected override void OnAttached() => Engine.GetModule<EventSystem>();

    internal void Register(Canvas canvas)
    {
        // A second registration keeps the first sequence number; unregistering and registering
        // again gives a higher one, which moves the canvas in front of others with an equal
        // SortOrder.
        if (_canvases.Contains(canvas)) return;
        canvas.EnableSequence = ++_enableSequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public override void LateUpdate() => Refresh();

    /// <summary>Lays every canvas out and records what the pointer can hit, without drawing.</summary>
    public void Refresh() => Walk(emit: false);

    /// <summary>Lays every canvas out and lists what to draw, back to front (call once a frame, when drawing).</summary>
    public UiDrawList BuildDrawList()
    {
        Walk(emit: true);
        // The same list instance is returned each time, and the next drawing walk clears it.
        return _drawList;
    }

    /// <summary>The top-most graphic under a screen point (pixels, origin bottom-left) that catches the pointer.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var c = _canvasHitStart.Count - 1; c >= 0; c--)
        {
            // With starts 0 and 3 and five hits, canvas 1 is searched from 4 down to 3, then
            // canvas 0 from 2 down to 0.
            var end = c + 1 < _canvasHitStart.Count ? _canvasHitStart[c + 1] : _hits.Count;
            for (var i = end - 1; i >= _canvasHitStart[c]; i--)
            {
                var h = _hits[i];
                var g = h.Graphic;
                // Blocks and the clip come from the last walk, while RaycastTarget and the active
                // state are read now, so a graphic disabled since then is skipped.
                if (!h.Blocks || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                if (h.Clip > 0 && !_clips[h.Clip].Contains(screenPoint)) continue;
                if (g.HitTest(screenPoint)) return g;
            }
        }
        return null;
    }

    /// <summary>Every graphic under a screen point that catches the pointer, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        for (var c = _canvasHitStart.Count - 1; c >= 0; c--)
        {
            var end = c + 1 < _canvasHitStart.Count ? _canvasHitStart[c + 1] : _hits.Count;
            for (var i = end - 1; i >= _canvasHitStart[c]; i--)
            {
                var h = _hits[i];
                if (!h.Blocks || !h.Graphic.RaycastTarget || !h.Graphic.IsActiveAndEnabled) continue;
                if (h.Clip > 0 && !_clips[h.Clip].Contains(screenPoint)) continue;
                if (h.Graphic.HitTest(screenPoint)) results.Add(h.Graphic);
            }
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) _sorted.Add(c);
        // List.Sort is not stable, so the enable sequence is needed to keep canvases of equal
        // SortOrder in a fixed order.
        _sorted.Sort(static (a, b) =>
            a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence));
    }

    private void Walk(bool emit)
    {
        SortCanvases();
        _hits.Clear();
        _canvasHitStart.Clear();
        _clips.Clear();
        // Fills index 0, so real clips start at 1 and the tests for an index above 0 work.
        _clips.Add(default);
        if (emit) _drawList.Clear();
        var screenHeight = (float)Math.Max(1, Engine.Services.ScreenHeight);
        foreach (var canvas in _sorted)
        {
            canvas.ApplyScreen();
            _canvasHitStart.Add(_hits.Count);
            Visit(canvas.Node, null, 1f, true, 0, canvas.SortOrder, screenHeight, emit);
        }
    }

    /// <summary>
    /// Alpha, blocks and clip are passed by value, so what a node changes reaches its own graphic
    /// and subtree but not its siblings.
    /// </summary>
    private void Visit(Node node, RectTransform? parentRect, float alpha, bool blocks, int clip, int sortOrder,
        float screenHeight, bool emit)
    {
        if (!node.ActiveInHierarchy) return;
        RectTransform? rect = null;
        Graphic? graphic = null;
        var masked = false;
        ContentSizeFitter? fitter = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform r:
                    rect ??= r;
                    break;
                case Graphic g when g.Enabled:
                    graphic ??= g;
                    break;
                case CanvasGroup group when group.Enabled:
                    // Under an inherited alpha of 0.5, a group of 0.8 gives 0.4, or 0.8 if it
                    // ignores its parents.
                    if (group.IgnoreParentGroups)
                    {
                        alpha = group.Alpha;
                        blocks = group.BlocksRaycasts;
                    }
                    else
                    {
                        alpha *= group.Alpha;
                        blocks &= group.BlocksRaycasts;
                    }
                    break;
                case RectMask mask when mask.Enabled:
                    masked = true;
                    break;
                case ContentSizeFitter f when f.Enabled:
                    fitter = f;
                    break;
            }
        }
        if (rect != null && rect.RootCanvasOf == null)
        {
            // Runs before the fitter, which reads the rectangle's size, and before the children,
            // which are laid out against this rectangle.
            rect.Layout(parentRect);
            if (fitter != null && graphic is Text text) fitter.Fit(rect, text, TextMeasurer);
        }
        // Done before the graphic is recorded, so a mask also clips the graphic on its own node.
        if (masked && rect != null) clip = PushClip(rect, clip, screenHeight, emit);
        if (graphic != null)
        {
            // Recorded even at zero alpha, so an invisible graphic can still catch the pointer;
            // parents precede their children, which puts children on top.
            _hits.Add(new HitEntry(graphic, blocks, clip));
            if (emit && alpha > 0f) graphic.Emit(_drawList, new UiDrawContext(screenHeight, alpha, clip, sortOrder, TextMeasurer));
        }
        var children = node.Children;
        for (var k = 0; k < children.Count; k++)
            Visit(children[k], rect, alpha, blocks, clip, sortOrder, screenHeight, emit);
    }

    private int PushClip(RectTransform rect, int parentClip, float screenHeight, bool emit)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in corners)
        {
            // Takes the axis-aligned bounds of the four corners, so a rotated mask clips to its
            // enclosing box.
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var box = UiRect.FromMinMax(min, max);
        // A nested mask can only narrow the clip it inherits.
        if (parentClip > 0) box = box.Intersect(_clips[parentClip]);
        _clips.Add(box);
        // Flips to a top-left origin: on a 600-pixel-high screen, a box whose top edge is at 150
        // starts at 450.
        if (emit) _drawList.ClipRects.Add(new UiRect(box.X, screenHeight - box.YMax, box.Width, box.Height));
        return _clips.Count - 1;
    }
}
