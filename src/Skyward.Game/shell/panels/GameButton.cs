using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>A press-and-release button: pointer down, up and enter each raise their own event list.</summary>
public class GameButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler
{
    public UiEvent onPointerDown = new();
    public UiEvent onPointerUp = new();
    public UiEvent onPointerEnter = new();

    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke();

    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke();

    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter.Invoke();
}
