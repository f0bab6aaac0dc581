namespace Engine.UI.Events;

/// <summary>A component told when the pointer moves far enough with a button down to start dragging the node.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
