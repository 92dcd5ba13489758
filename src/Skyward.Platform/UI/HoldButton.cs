using Skyward.Platform.Core;

namespace Skyward.Platform.UI;

/// <summary>
/// An on-screen button that holds a named input button (<see cref="ButtonName"/>, "Fire1" say) for as long as
/// a pointer presses it, so whatever reads that button with the keyboard reads the screen too. Letting go,
/// or the widget going away, releases it.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _held;

    public string ButtonName { get; set; } = "Fire1";

    /// <summary>Shown while pressed (a lit frame, say); hidden otherwise.</summary>
    public Node? PressedHighlight { get; set; }

    public bool IsHeld => _held;

    public void OnPointerDown(PointerEventData eventData) => SetHeld(true);

    public void OnPointerUp(PointerEventData eventData) => SetHeld(false);

    protected internal override void OnEnable() => PressedHighlight?.SetActive(_held);

    protected internal override void Start() => PressedHighlight?.SetActive(_held);

    protected internal override void OnDisable() => SetHeld(false);

    /// <summary>Presses or releases the button as a pointer would.</summary>
    public void SetHeld(bool held)
    {
        if (_held == held) return;
        _held = held;
        if (PressedHighlight is { IsDestroyed: false } highlight) highlight.SetActive(held);
        if (!string.IsNullOrEmpty(ButtonName) && (Owner != null || Engine.HasCurrent))
            (Owner ?? Engine.Current).Input.SetButtonHeld(ButtonName, held);
    }
}
