namespace Engine.UI.Events;

/// <summary>A component told when the pointer moves while dragging the node.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
