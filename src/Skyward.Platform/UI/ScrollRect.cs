/*
 * Slides a content rectangle inside a view rectangle by drag, wheel or code. Drags leave a
 * velocity behind, which LateUpdate turns into coasting or a spring back to the edge once the drag
 * is over. Drag, wheel and coasting moves go through SetContentPosition, which applies the axis
 * switches and raises the change event. Edge handling rests on Bounds, which measures both
 * rectangles in the view's local space, and on Overshoot, which turns them into a correction.
 * OnDrag does nothing until OnBeginDrag has accepted the drag.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.UI;

public enum ScrollMovement
{
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,

    /// <summary>
    /// Overshoot answers zero in this mode, so neither dragging, the wheel nor coasting is
    /// corrected at an edge.
    /// </summary>
    Unrestricted,
}

/// <summary>
/// A scroll view: its <see cref="Content"/> slides inside the <see cref="Viewport"/> (give the viewport a
/// <see cref="RectMask"/> to clip it) when dragged or when the wheel turns over it, vertically and/or
/// horizontally, with inertia and elastic edges on real time. <see cref="VerticalNormalizedPosition"/> is 1 at
/// the top and 0 at the bottom.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Anchored-position units per second of unscaled time; sampled in OnDrag, used up in
    /// LateUpdate.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag measures from these two
    /// rather than from the previous event, so elastic resistance never feeds into the next step.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>
    /// Smoothing time in seconds handed to SmoothDamp for the spring back; a smaller value returns
    /// faster.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>
    /// When off, OnDrag samples no velocity and LateUpdate clears what is left, but the elastic
    /// spring still works.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>
    /// Carries the horizontal and vertical normalized positions. SetContentPosition raises it, so
    /// one drag event can raise it twice: for the raw move and for the edge correction.
    /// </summary>
    public UiEvent<Vector2> OnValueChanged = new();

    public Vector2 Velocity => _velocity;

    /// <summary>
    /// Falls back to this node's own rectangle and adds one if there is none, so reading it can
    /// change the node.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return 0f;
            // Content that fits has no scroll range, so the answer is only 0 or 1; this also keeps
            // the division below away from zero and negative ranges.
            if (content.Height <= view.Height) return view.Y > content.Y ? 1f : 0f;
            // Not clamped: with view.Y -100, content.Y -310 and heights 100 and 300, the result is
            // 210 / 200 = 1.05 while pulled past the edge.
            return (view.Y - content.Y) / (content.Height - view.Height);
        }
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return 0f;
            if (content.Width <= view.Width) return view.X > content.X ? 1f : 0f;
            return (view.X - content.X) / (content.Width - view.Width);
        }
        set => SetNormalized(0, value);
    }

    /// <summary>Shows the top of the content at once and stops any coasting.</summary>
    public void ScrollToTop()
    {
        // Left-over velocity would carry the content away from the top in the next LateUpdate.
        _velocity = Vector2.Zero;
        VerticalNormalizedPosition = 1f;
    }

    /// <summary>
    /// Ends coasting only. Content lying past an elastic edge is still pulled back, because
    /// LateUpdate works that out from the position.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Catches coasting content before any drag begins, and lets OnDrag blend its speed up from
    /// zero.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        _pointerStartLocal = ViewRect.ScreenToLocal(eventData.Position);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null || !IsActiveAndEnabled) return;
        var local = ViewRect.ScreenToLocal(eventData.Position);
        // A pointer that went from local y 10 to 35 puts the content 25 above its starting
        // position.
        var position = _contentStart + (local - _pointerStartLocal);
        var before = Content.AnchoredPosition;
        SetContentPosition(position);
        if (MovementType == ScrollMovement.Elastic)
        {
            // Measured after the raw move, so the offset is the full distance pulled past the
            // edge.
            var offset = Overshoot(Vector2.Zero);
            var view = ViewRect.Rect;
            var rubber = Content.AnchoredPosition;
            // Adding the offset returns the content to the edge; subtracting the rubber delta lets
            // it out again by a reduced distance.
            if (offset.X != 0f) rubber.X += offset.X - RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) rubber.Y += offset.Y - RubberDelta(offset.Y, view.Height);
            SetContentPosition(rubber);
        }
        else if (MovementType == ScrollMovement.Clamped)
        {
            SetContentPosition(Content.AnchoredPosition + Overshoot(Vector2.Zero));
        }
        var dt = (Owner ?? Engine.Current).Time.UnscaledDeltaTime;
        // A zero time step would divide by zero below.
        if (Inertia && dt > 0f)
        {
            var v = (Content.AnchoredPosition - before) / dt;
            // Blends the new speed in by elapsed time, which smooths jitter between events: a step
            // of 0.02 s takes 20% of the new sample, and 0.1 s or more takes all of it.
            _velocity = Vector2.Lerp(_velocity, v, Math.Clamp(dt * 10f, 0f, 1f));
        }
    }

    /// <summary>
    /// The velocity is kept, so LateUpdate takes over with the speed of the release.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        var delta = eventData.ScrollDelta;
        // the wheel scrolls vertically, or horizontally in a horizontal-only view
        if (!Vertical && Horizontal)
        {
            // The stronger axis wins: a delta of (1, -3) becomes (-3, 0).
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        // With y up, a delta of +1 and the default sensitivity lower the content by 20 units,
        // showing what lies above.
        var position = Content.AnchoredPosition + new Vector2(-delta.X, -delta.Y) * ScrollSensitivity;
        SetContentPosition(position);
        // Elastic views stop hard at the edge here; only dragging and coasting may go past it.
        if (MovementType == ScrollMovement.Clamped || MovementType == ScrollMovement.Elastic)
            SetContentPosition(Content.AnchoredPosition + Overshoot(Vector2.Zero));
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = (Owner ?? Engine.Current).Time.UnscaledDeltaTime;
        // The drag owns the position while it lasts; a spring or coasting step would fight the
        // pointer.
        if (dt <= 0f || _dragging) return;
        var offset = Overshoot(Vector2.Zero);
        var position = Content.AnchoredPosition;
        var moved = false;
        for (var axis = 0; axis < 2; axis++)
        {
            var off = axis == 0 ? offset.X : offset.Y;
            var v = axis == 0 ? _velocity.X : _velocity.Y;
            var p = axis == 0 ? position.X : position.Y;
            if (MovementType == ScrollMovement.Elastic && off != 0f)
            {
                var target = p + off;
                // The velocity goes in by reference, so content that coasts over an edge carries
                // its speed into the spring.
                p = Mathf.SmoothDamp(p, target, ref v, Elasticity, float.PositiveInfinity, dt);
                // The spring only approaches its target, so the last hundredth of a unit is
                // snapped to end the motion.
                if (MathF.Abs(p - target) < 0.01f)
                {
                    p = target;
                    v = 0f;
                }
                moved = true;
            }
            else if (Inertia && v != 0f)
            {
                // The power makes the decay independent of frame rate: at 0.135, a speed of 100 is
                // 13.5 after one second, however many frames that took.
                v *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v) < 1f) v = 0f;
                p += v * dt;
                moved = true;
            }
            else
            {
                v = 0f;
            }
            if (axis == 0)
            {
                position.X = p;
                _velocity.X = v;
            }
            else
            {
                position.Y = p;
                _velocity.Y = v;
            }
        }
        if (!moved) return;
        SetContentPosition(position);
        if (MovementType == ScrollMovement.Clamped) SetContentPosition(Content.AnchoredPosition + Overshoot(Vector2.Zero));
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        // A locked axis keeps its current value, so callers may pass both coordinates without
        // checking.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        // Unchanged positions raise no event.
        if (position == current) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    private void SetNormalized(int axis, float value)
    {
        // Writes the position directly, without the axis switches or the change event.
        if (Content == null || !Bounds(out var view, out var content)) return;
        value = Mathf.Clamp01(value);
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // For view.Y -100 and heights 100 and 300, value 1 wants the content's lower edge at -100
        // - 200 = -300, which brings its top to the view's top at 0.
        var wanted = (axis == 0 ? view.X : view.Y) - value * hidden;
        var delta = wanted - (axis == 0 ? content.X : content.Y);
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        Content.AnchoredPosition = p;
    }

    /// <summary>How far the content must move so it no longer leaves empty space inside the view.</summary>
    private Vector2 Overshoot(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || !Bounds(out var view, out var content)) return Vector2.Zero;
        var offset = Vector2.Zero;
        var min = new Vector2(content.X, content.Y) + delta;
        var max = new Vector2(content.XMax, content.YMax) + delta;
        if (Horizontal)
        {
            if (content.Width <= view.Width) offset.X = view.X - min.X; // pinned to the left edge
            else if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (content.Height <= view.Height) offset.Y = view.YMax - max.Y; // pinned to the top edge
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    /// <summary>The view's and the content's rectangles in the view's local units.</summary>
    private bool Bounds(out UiRect view, out UiRect content)
    {
        view = default;
        content = default;
        if (Content == null) return false;
        var viewRect = ViewRect;
        view = viewRect.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        // The content may have its own scale or rotation, so its corners are carried into view
        // space and boxed; rotated content counts as its enclosing upright box.
        var toView = viewRect.Node.WorldToLocalMatrix;
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        content = UiRect.FromMinMax(min, max);
        return true;
    }

    /// <summary>
    /// Resistance that grows with the pull and stays below the view size: 50 units past the edge of
    /// a 100-unit view give (1 - 1 / 1.275) * 100, about 21.6. The sign follows the pull, and an
    /// empty view gives 0.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
}
