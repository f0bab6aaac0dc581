
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>
/// Raises the events of its entries for the pointer events its node receives, each entry for its
/// kind, in entry order. It takes every kind of pointer event, so none goes past it to a parent.
/// </summary>
public sealed class PointerEventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The entries; a kind may have several, though node helpers keep one per kind.</summary>
    public List<PointerTriggerEntry> Entries { get; set; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Raise(PointerEventKind.Enter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Raise(PointerEventKind.Exit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Raise(PointerEventKind.Down, eventData);

    public void OnPointerUp(PointerEventData eventData) => Raise(PointerEventKind.Up, eventData);

    public void OnPointerClick(PointerEventData eventData) => Raise(PointerEventKind.Click, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Raise(PointerEventKind.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Raise(PointerEventKind.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Raise(PointerEventKind.EndDrag, eventData);

    public void OnScroll(PointerEventData eventData) => Raise(PointerEventKind.Scroll, eventData);

    private void Raise(PointerEventKind kind, PointerEventData eventData)
    {
        foreach (var entry in Entries.ToArray())
        {
            if (entry.Kind == kind) entry.Callback.Invoke(eventData);
        }
    }
}
