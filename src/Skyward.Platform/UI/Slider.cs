using System.Numerics;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider (whole numbers only when asked). Writing <see cref="Value"/> clamps (and rounds) it and raises
/// <see cref="OnValueChanged"/> when it changed; changing the range re-clamps the value. The fill rectangle
/// stretches to the value and the handle sits at it, inside their parents' rectangles.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private float _shownValue; // the value as last seen from outside, under the range of that time

    public UiEvent<float> OnValueChanged = new();

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => Clamped(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, Value);
        set => Value = _minValue + (_maxValue - _minValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, notify: false);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(eventData.Position);
    }

    private float Clamped(float v)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return Math.Clamp(v, lo, hi);
    }

    private void Set(float input, bool notify)
    {
        var v = Clamped(input);
        var changed = v != _shownValue;
        _shownValue = v;
        // while the widget is still being built the range may come after the value: keep it as written
        _value = Awoken || float.IsNaN(input) ? v : input;
        UpdateVisuals();
        // values written while a widget is still being built (content loading) raise no event
        if (changed && notify && Awoken) OnValueChanged.Invoke(v);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        var local = area.ScreenToLocal(screenPoint);
        var rect = area.Rect;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var length = horizontal ? rect.Width : rect.Height;
        if (length <= 0f) return;
        var t = horizontal ? (local.X - rect.X) / rect.Width : (local.Y - rect.Y) / rect.Height;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = Mathf.Clamp01(t);
    }

    private void UpdateVisuals()
    {
        if (Node == null) return;
        var t = NormalizedValue;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (axis == 0)
            {
                if (reversed) min.X = 1f - t;
                else max.X = t;
            }
            else
            {
                if (reversed) min.Y = 1f - t;
                else max.Y = t;
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var p = reversed ? 1f - t : t;
            if (axis == 0) min.X = max.X = p;
            else min.Y = max.Y = p;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }
}
