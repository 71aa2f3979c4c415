namespace Zentrel.Engine.UI;

/// <summary>
/// Pointer handlers as events, for code that would rather subscribe than implement the handler interfaces
/// (the playing field's touch handler, a drag-to-turn area). Needs a raycast-target graphic on its object or below it.
/// </summary>
public sealed class PointerEvents : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIEvent<PointerEventData> Down { get; } = new();
    public UIEvent<PointerEventData> Up { get; } = new();
    public UIEvent<PointerEventData> Click { get; } = new();
    public UIEvent<PointerEventData> BeginDrag { get; } = new();
    public UIEvent<PointerEventData> Drag { get; } = new();
    public UIEvent<PointerEventData> EndDrag { get; } = new();

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Down.Invoke(e);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Up.Invoke(e);
    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Click.Invoke(e);
    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => BeginDrag.Invoke(e);
    void IDragHandler.OnDrag(PointerEventData e) => Drag.Invoke(e);
    void IEndDragHandler.OnEndDrag(PointerEventData e) => EndDrag.Invoke(e);
}
