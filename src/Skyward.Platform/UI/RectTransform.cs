using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.UI;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle. The anchors (fractions of the parent's size) fix
/// a reference area; <see cref="SizeDelta"/> is the size beyond that area and <see cref="AnchoredPosition"/> is
/// where the <see cref="Pivot"/> sits relative to the anchors' point. The node's local position follows, in the
/// parent's units with the parent's pivot at the origin, so scale and rotation tweens on the node turn and grow
/// the widget about its pivot. A write to the node's local position (a move tween, game code) is read back as
/// a new anchored position. Under a screen canvas, world units are screen pixels, origin bottom-left, y up.
/// Sibling order is drawing order: later siblings draw on top (see <see cref="Node.SetAsLastSibling"/>).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // what the layout last wrote into the node, to notice writes made by others
    private bool _placed;
    private Vector2 _placedLocal;
    private Vector2 _placedReference;
    private Vector2 _size;

    internal Canvas? RootCanvasOf; // set when this rectangle is a canvas's own screen-sized rectangle

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            PullPosition();
            _anchorMin = value;
            Place();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            PullPosition();
            _anchorMax = value;
            Place();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            PullPosition();
            _pivot = value;
            Place();
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            PullPosition();
            return _anchoredPosition;
        }
        set
        {
            PullPosition();
            _anchoredPosition = value;
            Place();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            PullPosition();
            _sizeDelta = value;
            Place();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>The rectangle's own size in its parent's units.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _size;
        }
    }

    /// <summary>The rectangle in local units, origin at the pivot (x, y of the lower-left corner, then width, height).</summary>
    public UiRect Rect
    {
        get
        {
            Refresh();
            return new UiRect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The rectangle as the last layout left it, without bringing it up to date (for the canvas's own passes).</summary>
    internal UiRect LaidOutRect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>Whether a screen point falls inside the rectangle as last laid out.</summary>
    internal bool LaidOutContains(Vector2 screenPoint)
    {
        var local = Node.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return LaidOutRect.Contains(new Vector2(local.X, local.Y));
    }

    public RectTransform? ParentRect => Node.Parent?.GetComponent<RectTransform>();

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the change).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var i = (int)axis;
        var delta = _sizeDelta;
        var span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) delta.X = size - span;
        else delta.Y = size - span;
        SizeDelta = delta;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var horizontal = edge is Edge.Left or Edge.Right;
        var far = edge is Edge.Right or Edge.Top;
        var anchor = far ? 1f : 0f;
        PullPosition();
        if (horizontal)
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = far ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = far ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        Place();
    }

    /// <summary>
    /// World positions of the four corners: bottom-left, top-left, top-right, bottom-right. Under a screen
    /// canvas these are screen pixels, origin bottom-left.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = Node.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>True when a screen point (pixels, origin bottom-left) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = ScreenToLocal(screenPoint);
        return Rect.Contains(local);
    }

    /// <summary>A screen point in this rectangle's local units (origin at the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Refresh();
        var local = Node.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    protected internal override void Awake() => Refresh();

    // ------------------------------------------------------------ layout

    /// <summary>Brings this rectangle and its ancestors up to date with their parents' sizes.</summary>
    internal void Refresh()
    {
        if (Node == null) return;
        if (RootCanvasOf != null)
        {
            RootCanvasOf.ApplyScreen();
            return;
        }
        var parent = ParentRect;
        parent?.Refresh();
        Layout(parent);
    }

    /// <summary>Lays this rectangle out inside an up-to-date parent (null: a parent without a rectangle).</summary>
    internal void Layout(RectTransform? parent)
    {
        PullPosition();
        var parentSize = parent?._size ?? Vector2.Zero;
        var parentPivot = parent?._pivot ?? Vector2.Zero;
        var parentMin = -parentPivot * parentSize;
        var anchorMinPoint = parentMin + _anchorMin * parentSize;
        var anchorMaxPoint = parentMin + _anchorMax * parentSize;
        _size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        var reference = anchorMinPoint + (anchorMaxPoint - anchorMinPoint) * _pivot;
        WriteLocal(reference);
    }

    /// <summary>Sets the size of a canvas's own rectangle (the screen in canvas units).</summary>
    internal void SetRootSize(Vector2 size)
    {
        _size = size;
        _sizeDelta = size;
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
    }

    private void Place()
    {
        if (Node == null) return;
        if (RootCanvasOf != null) return;
        var parent = ParentRect;
        parent?.Refresh();
        Layout(parent);
    }

    private void WriteLocal(Vector2 reference)
    {
        var current = Node.LocalPosition;
        // a node placed by its position before it had a laid-out rectangle keeps that place
        if (!_placed && _anchoredPosition == Vector2.Zero && (current.X != 0f || current.Y != 0f))
            _anchoredPosition = new Vector2(current.X, current.Y) - reference;
        var local = reference + _anchoredPosition;
        if (current.X != local.X || current.Y != local.Y) Node.LocalPosition = new Vector3(local, current.Z);
        _placed = true;
        _placedLocal = local;
        _placedReference = reference;
    }

    /// <summary>If someone moved the node since the layout placed it, the anchored position follows the move.</summary>
    private void PullPosition()
    {
        if (!_placed || Node == null || RootCanvasOf != null) return;
        var current = Node.LocalPosition;
        if (current.X == _placedLocal.X && current.Y == _placedLocal.Y) return;
        _anchoredPosition = new Vector2(current.X, current.Y) - _placedReference;
        _placedLocal = new Vector2(current.X, current.Y);
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        parent.Refresh();
        return parent._size;
    }
}

public enum Axis
{
    Horizontal,
    Vertical,
}

public enum Edge
{
    Left,
    Right,
    Top,
    Bottom,
}
