using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.UI;

public enum JoystickAxes
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// An on-screen stick: press inside its round background and drag; <see cref="Horizontal"/> and
/// <see cref="Vertical"/> read the handle's deflection, −1..1 each, the length at most 1. Deflections within
/// the <see cref="DeadZone"/> (a fraction of the radius) read 0; snapping turns an axis into −1, 0 or 1 by the
/// direction's angle. On release the stick springs back to the centre and reads 0. The handle (a child
/// rectangle) follows the stick within <see cref="HandleRange"/> of the radius. When axis names are given, the
/// stick also drives those input axes while it is deflected.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _input;
    private bool _held;
    private RectTransform? _rect;

    public RectTransform? Handle { get; set; }
    public float HandleRange { get; set; } = 1f;
    public float DeadZone { get; set; }
    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;
    public bool SnapX { get; set; }
    public bool SnapY { get; set; }

    /// <summary>Input axis the horizontal deflection drives (empty: none).</summary>
    public string HorizontalAxisName { get; set; } = "";

    /// <summary>Input axis the vertical deflection drives (empty: none).</summary>
    public string VerticalAxisName { get; set; } = "";

    public float Horizontal => SnapX ? Snap(_input.X, horizontal: true) : _input.X;
    public float Vertical => SnapY ? Snap(_input.Y, horizontal: false) : _input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);
    public bool IsHeld => _held;

    public RectTransform RectTransform => _rect ??= Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        Follow(eventData.Position);
    }

    /// <summary>The stick follows the pointer from the first pixel, with no drag threshold.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (_held) Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Moves the stick towards a screen point (pixels, origin bottom-left), as a drag there would.</summary>
    public void Follow(Vector2 screenPoint)
    {
        var rect = RectTransform.Rect;
        var radius = rect.Size / 2f;
        if (radius.X <= 0f || radius.Y <= 0f) return;
        var local = RectTransform.ScreenToLocal(screenPoint) - rect.Center;
        var input = new Vector2(local.X / radius.X, local.Y / radius.Y);
        if (Axes == JoystickAxes.Horizontal) input.Y = 0f;
        else if (Axes == JoystickAxes.Vertical) input.X = 0f;
        var length = input.Length();
        if (length <= DeadZone) input = Vector2.Zero;
        else if (length > 1f) input /= length;
        _input = input;
        if (Handle != null) Handle.AnchoredPosition = input * radius * HandleRange;
        WriteAxes();
    }

    /// <summary>Lets go: the stick returns to the centre.</summary>
    public void Release()
    {
        _held = false;
        _input = Vector2.Zero;
        if (Handle != null && Node != null) Handle.AnchoredPosition = Vector2.Zero;
        WriteAxes();
    }

    private float Snap(float value, bool horizontal)
    {
        if (value == 0f) return 0f;
        if (Axes == JoystickAxes.Both)
        {
            var angle = MathF.Acos(Math.Clamp(_input.Y / _input.Length(), -1f, 1f)) * 180f / MathF.PI;
            if (horizontal) return angle < 22.5f || angle > 157.5f ? 0f : MathF.Sign(value);
            return angle > 67.5f && angle < 112.5f ? 0f : MathF.Sign(value);
        }
        return MathF.Sign(value);
    }

    private void WriteAxes()
    {
        if (string.IsNullOrEmpty(HorizontalAxisName) && string.IsNullOrEmpty(VerticalAxisName)) return;
        if (!Engine.HasCurrent && Owner == null) return;
        var input = (Owner ?? Engine.Current).Input;
        if (!string.IsNullOrEmpty(HorizontalAxisName)) input.SetAxisOverride(HorizontalAxisName, _held ? Horizontal : null);
        if (!string.IsNullOrEmpty(VerticalAxisName)) input.SetAxisOverride(VerticalAxisName, _held ? Vertical : null);
    }
}
