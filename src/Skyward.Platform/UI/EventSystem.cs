using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Input;

namespace Skyward.Platform.UI;

/// <summary>
/// Turns the input state into pointer events on widgets, once a frame after LateUpdate (and after the canvases
/// are laid out). The mouse (left button, wheel) is pointer 0 while no touch is down; each touch is a pointer
/// of its own id. Each event goes to the top-most graphic under the pointer, or the nearest node above it
/// that handles that event: enter/exit as the pointer crosses nodes; down, up and click (press and release
/// over the same target); a potential drag on press, then begin-drag once the pointer has moved
/// <see cref="DragThreshold"/> pixels, drag with each move, end-drag and drop on release. When a drag starts
/// on a different node than the press (a scroll view behind a button), the press is released without a click.
/// A handler that throws is logged; the others still run.
/// </summary>
public sealed class EventSystem : EngineModule
{
    private const float DoubleClickSeconds = 0.3f;

    private readonly PointerEventData _mouse = new(0);
    private readonly Dictionary<int, PointerEventData> _touches = new();
    private readonly List<int> _gone = new();
    private readonly Dictionary<PointerEventData, Node?> _lastPress = new();
    private bool _mouseSeen;

    public override int Priority => 210;

    /// <summary>The current engine's event system.</summary>
    public static EventSystem Current => Engine.Current.GetModule<EventSystem>();

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, no pointer events are sent (the pointer state is still followed).</summary>
    public bool SendEvents { get; set; } = true;

    public PointerEventData MousePointer => _mouse;

    /// <summary>Clicks sent to widgets since the start (diagnostics and the run report).</summary>
    public long ClicksSent { get; private set; }

    public IReadOnlyCollection<PointerEventData> TouchPointers => _touches.Values;

    /// <summary>Whether a pointer (−1: any) was over a widget that catches the pointer at the last event pass.</summary>
    public bool IsPointerOverWidget(int pointerId = -1)
    {
        if (pointerId is -1 or 0 && _mouse.CurrentGraphic != null && _touches.Count == 0) return true;
        foreach (var t in _touches.Values)
            if ((pointerId == -1 || t.PointerId == pointerId) && t.CurrentGraphic != null) return true;
        return false;
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) is over a widget that catches the pointer now.</summary>
    public bool IsScreenPointOverWidget(Vector2 screenPoint) =>
        Engine.FindModule<CanvasSystem>()?.Raycast(screenPoint) != null;

    public override void LateUpdate()
    {
        var canvases = Engine.FindModule<CanvasSystem>();
        if (canvases == null) return;
        var input = Engine.Input;
        if (input.TouchCount > 0 || _touches.Count > 0) ProcessTouches(input, canvases);
        if (input.TouchCount == 0) ProcessMouse(input, canvases);
    }

    // ------------------------------------------------------------ pointers

    private void ProcessMouse(InputState input, CanvasSystem canvases)
    {
        var data = _mouse;
        data.Reset();
        var position = input.PointerPosition;
        data.Delta = _mouseSeen ? position - data.Position : Vector2.Zero;
        _mouseSeen = true;
        data.Position = position;
        data.ScrollDelta = new Vector2(0f, input.MouseScrollDelta);
        var hit = canvases.Raycast(position);
        data.CurrentGraphic = hit;
        var hitNode = hit?.Node;

        HandleEnterExit(data, hitNode);
        if (input.GetMouseButtonDown(0)) Press(data, hitNode);
        Drag(data);
        if (input.GetMouseButtonUp(0) || (data.IsPressed && !input.GetMouseButton(0))) Release(data, hitNode);
        if (data.ScrollDelta != Vector2.Zero && hitNode != null)
            ExecuteHierarchy<IScrollHandler>(hitNode, data, static (h, d) => h.OnScroll(d));
    }

    private void ProcessTouches(InputState input, CanvasSystem canvases)
    {
        _gone.Clear();
        foreach (var id in _touches.Keys) _gone.Add(id);
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            _gone.Remove(touch.Id);
            var fresh = !_touches.TryGetValue(touch.Id, out var data);
            if (fresh)
            {
                data = new PointerEventData(touch.Id);
                _touches[touch.Id] = data;
            }
            data!.Reset();
            data.Delta = fresh ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.ScrollDelta = Vector2.Zero;
            var hit = canvases.Raycast(touch.Position);
            data.CurrentGraphic = hit;
            var hitNode = hit?.Node;

            HandleEnterExit(data, hitNode);
            if ((fresh || touch.Phase == PointerPhase.Began) && !data.IsPressed) Press(data, hitNode);
            Drag(data);
            if (touch.Phase == PointerPhase.Ended)
            {
                Release(data, hitNode);
                HandleEnterExit(data, null);
                data.CurrentGraphic = null;
                _touches.Remove(touch.Id);
                _lastPress.Remove(data);
            }
        }
        // a touch that vanished without an end is released where it was last seen
        foreach (var id in _gone)
        {
            var data = _touches[id];
            data.Reset();
            data.Delta = Vector2.Zero;
            Release(data, canvases.Raycast(data.Position)?.Node);
            HandleEnterExit(data, null);
            data.CurrentGraphic = null;
            _touches.Remove(id);
            _lastPress.Remove(data);
        }
    }

    private void Press(PointerEventData data, Node? hitNode)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.RawPointerPress = hitNode;

        var pressed = ExecuteHierarchy<IPointerDownHandler>(hitNode, data, static (h, d) => h.OnPointerDown(d));
        pressed ??= FindHandler<IPointerClickHandler>(hitNode);
        var now = Engine.Time.RealTimeSinceStartup;
        _lastPress.TryGetValue(data, out var last);
        data.ClickCount = pressed != null && pressed == last && now - data.ClickTime < DoubleClickSeconds ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        _lastPress[data] = pressed;

        data.PointerDrag = FindHandler<IDragHandler>(hitNode);
        if (data.PointerDrag != null)
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPressed || !data.IsPointerMoving || !IsUsable(data.PointerDrag)) return;
        var drag = data.PointerDrag!;
        if (!data.Dragging)
        {
            var far = (data.Position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (data.UseDragThreshold && !far) return;
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (data.PointerPress != null && data.PointerPress != drag)
        {
            if (IsUsable(data.PointerPress))
                Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, Node? hitNode)
    {
        if (!data.IsPressed) return;
        var pressed = data.PointerPress;
        if (IsUsable(pressed)) Execute<IPointerUpHandler>(pressed!, data, static (h, d) => h.OnPointerUp(d));
        var clickTarget = FindHandler<IPointerClickHandler>(hitNode);
        if (pressed != null && pressed == clickTarget && data.EligibleForClick)
        {
            ClicksSent++;
            Execute<IPointerClickHandler>(clickTarget, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging)
        {
            if (hitNode != null) ExecuteHierarchy<IDropHandler>(hitNode, data, static (h, d) => h.OnDrop(d));
            if (IsUsable(data.PointerDrag))
                Execute<IEndDragHandler>(data.PointerDrag!, data, static (h, d) => h.OnEndDrag(d));
        }
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    private void HandleEnterExit(PointerEventData data, Node? entered)
    {
        var old = data.PointerEnter;
        if (old != null && old.IsDestroyed) old = null;
        if (old == entered)
        {
            data.PointerEnter = entered;
            return;
        }
        var common = old != null && entered != null ? CommonAncestor(old, entered) : null;
        for (var n = old; n != null && n != common; n = n.Parent)
        {
            data.HoveredList.Remove(n);
            Execute<IPointerExitHandler>(n, data, static (h, d) => h.OnPointerExit(d));
        }
        data.PointerEnter = entered;
        for (var n = entered; n != null && n != common; n = n.Parent)
        {
            data.HoveredList.Add(n);
            Execute<IPointerEnterHandler>(n, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static Node? CommonAncestor(Node a, Node b)
    {
        for (var x = a; x != null; x = x.Parent)
            if (b.IsChildOf(x)) return x;
        return null;
    }

    // ------------------------------------------------------------ delivery

    private static bool IsUsable(Node? node) => node != null && !node.IsDestroyed && node.ActiveInHierarchy;

    /// <summary>The nearest node from <paramref name="from"/> up with an enabled handler of the kind.</summary>
    public static Node? FindHandler<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            if (HasHandler<T>(n)) return n;
        return null;
    }

    private static bool HasHandler<T>(Node node) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private Node? ExecuteHierarchy<T>(Node? from, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            if (Execute(n, data, call)) return n;
        return null;
    }

    private bool Execute<T>(Node node, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!SendEvents || node.IsDestroyed) return false;
        var any = false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, c);
            }
        }
        return any;
    }
}
