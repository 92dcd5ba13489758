namespace Skyward.Platform.UI;

/// <summary>
/// Hands a panel's pointer and drag events to calls written in content (a camera's <c>OnBeginDrag</c>, say), for
/// receivers that take no event argument and read the pointer themselves.
/// </summary>
public sealed class DragEvents : Core.Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiEvent OnPointerDownEvent = new();
    public UiEvent OnPointerUpEvent = new();
    public UiEvent OnBeginDragEvent = new();
    public UiEvent OnDragEvent = new();
    public UiEvent OnEndDragEvent = new();

    public void OnPointerDown(PointerEventData eventData) => OnPointerDownEvent.Invoke();
    public void OnPointerUp(PointerEventData eventData) => OnPointerUpEvent.Invoke();
    public void OnBeginDrag(PointerEventData eventData) => OnBeginDragEvent.Invoke();
    public void OnDrag(PointerEventData eventData) => OnDragEvent.Invoke();
    public void OnEndDrag(PointerEventData eventData) => OnEndDragEvent.Invoke();
}
