/*
 * Tracks the pointer over a control and shows the resulting state as a tint. The pointer handlers
 * only set flags; CurrentState derives the state from them and from interactability whenever it is
 * asked. ShowState compares that with the state last shown and either applies the new tint or sets
 * up a fade, which Update then advances. Subclasses that override a pointer handler need to call
 * the base method, or the flags go stale.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

public enum Transition
{
    /// <summary>
    /// The state is still tracked, but ShowState leaves the graphic's tint alone.
    /// </summary>
    None,

    /// <summary>The target graphic is tinted by the state's colour (× the multiplier), fading in real time.</summary>
    ColorTint,
}

/// <summary>
/// A control the pointer can use: interactable or not (a fade group above can also forbid it), with a state —
/// normal, highlighted (pointer over it), pressed, disabled — shown as a tint on its target graphic (by default
/// the graphic on its own node). Tints fade over <see cref="FadeDuration"/> seconds of real time.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private bool _fading;
    /// <summary>
    /// The value -1 matches no state, so the next comparison sees a change.
    /// </summary>
    private SelectionState _shownState = (SelectionState)(-1);
    private RectTransform? _rect;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                // Drops the press, so a control enabled again under a held pointer does not come
                // back pressed. The pointer-inside flag stays, so it can come back highlighted.
                _pointerDown = false;
            }
            ShowState(instant: false);
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.784f, 0.784f, 0.784f);
    public Color DisabledColor { get; set; } = new(0.784f, 0.784f, 0.784f, 0.5f);
    public float ColorMultiplier { get; set; } = 1f;
    public float FadeDuration { get; set; } = 0.1f;

    public RectTransform RectTransform => _rect ??= Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <summary>Interactable itself and allowed by every fade group above it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowInteraction(Node);

    /// <summary>
    /// Order decides: disabled hides a press, and a press hides the highlight. A pointer that
    /// leaves while held down still shows Pressed until it is released.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled :
        _pointerDown ? SelectionState.Pressed :
        _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>
    /// The raw flags, which can be true while the control is not interactable.
    /// </summary>
    protected bool IsPointerDown => _pointerDown;
    protected bool IsPointerInside => _pointerInside;

    protected internal override void Awake()
    {
        _ = RectTransform;
        // A graphic assigned beforehand is kept.
        TargetGraphic ??= Node.GetComponent<Graphic>();
    }

    /// <summary>
    /// Applied at once, so the control does not appear mid-fade.
    /// </summary>
    protected internal override void OnEnable() => ShowState(instant: true);

    protected internal override void OnDisable()
    {
        // Pointer state from before must not show when the control is enabled again.
        _pointerDown = false;
        _pointerInside = false;
        _fading = false;
        if (TargetGraphic != null) TargetGraphic.TintColor = Color.White;
        _shownState = (SelectionState)(-1);
    }

    protected internal override void Update()
    {
        // fade groups above may change interactability at any time
        if (CurrentState != _shownState) ShowState(instant: false);
        if (!_fading || TargetGraphic == null) return;
        _fadeElapsed += (Owner ?? Engine.Current).Time.UnscaledDeltaTime;
        // A duration set to zero during a fade finishes it at once instead of dividing by zero.
        // Otherwise 0.025 s of a 0.1 s fade gives 0.25.
        var t = FadeDuration <= 0f ? 1f : _fadeElapsed / FadeDuration;
        TargetGraphic.TintColor = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) _fading = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        ShowState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Cleared without asking for interactability, so a press ends even if the control was
        // disabled meanwhile.
        _pointerDown = false;
        ShowState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Recorded even while disabled, so the highlight is right as soon as the control becomes
        // interactable.
        _pointerInside = true;
        ShowState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ShowState(instant: false);
    }

    private Color StateColor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    } * ColorMultiplier;

    private void ShowState(bool instant)
    {
        var state = CurrentState;
        if (Node == null) return;
        var graphic = TargetGraphic;
        if (state == _shownState && !instant) return;
        // Recorded before the checks below, so a control without a graphic or tint does not look
        // changed to Update on each frame.
        _shownState = state;
        if (graphic == null || Transition != Transition.ColorTint) return;
        var target = StateColor(state);
        // An inactive control gets no updates to advance a fade, so its tint is set directly.
        if (instant || FadeDuration <= 0f || !IsActiveAndEnabled)
        {
            graphic.TintColor = target;
            _fading = false;
            return;
        }
        // Starts from the tint on screen, so an interrupted fade turns round without a jump:
        // released halfway from 1 to 0.784, it goes back from 0.892.
        _fadeFrom = graphic.TintColor;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fading = true;
    }
}
