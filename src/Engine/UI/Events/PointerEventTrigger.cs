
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

    /// <summary>Raises the entries for <see cref="PointerEventKind.Enter"/>.</summary>
    public void OnPointerEnter(PointerEventData eventData) => Raise(PointerEventKind.Enter, eventData);

    /// <summary>Raises the entries for <see cref="PointerEventKind.Exit"/>.</summary>
    public void OnPointerExit(PointerEventData eventData) => Raise(PointerEventKind.Exit, eventData);

    /// <summary>Raises the entries for <see cref="PointerEventKind.Down"/>.</summary>
    public void OnPointerDown(PointerEventData eventData) => Raise(PointerEventKind.Down, eventData);

    /// <summary>Raises the entries for <see cref="PointerEventKind.Up"/>.</summary>
    public void OnPointerUp(PointerEventData eventData) => Raise(PointerEventKind.Up, eventData);

    /// <summary>Raises the entries for <see cref="PointerEventKind.Click"/>.</summary>
    public void OnPointerClick(PointerEventData eventData) => Raise(PointerEventKind.Click, eventData);

    /// <summary>Raises the entries for <see cref="PointerEventKind.BeginDrag"/>.</summary>
    public void OnBeginDrag(PointerEventData eventData) => Raise(PointerEventKind.BeginDrag, eventData);

    /// <summary>Raises the entries for <see cref="PointerEventKind.Drag"/>.</summary>
    public void OnDrag(PointerEventData eventData) => Raise(PointerEventKind.Drag, eventData);

    /// <summary>Raises the entries for <see cref="PointerEventKind.EndDrag"/>.</summary>
    public void OnEndDrag(PointerEventData eventData) => Raise(PointerEventKind.EndDrag, eventData);

    /// <summary>Raises the entries for <see cref="PointerEventKind.Scroll"/>.</summary>
    public void OnScroll(PointerEventData eventData) => Raise(PointerEventKind.Scroll, eventData);

    private void Raise(PointerEventKind kind, PointerEventData eventData)
    {
        foreach (var entry in Entries.ToArray())
        {
            if (entry.Kind == kind) entry.Callback.Invoke(eventData);
        }
    }
}
