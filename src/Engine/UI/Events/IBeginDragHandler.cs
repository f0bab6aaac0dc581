namespace Engine.UI.Events;

/// <summary>A component told when the pointer moves far enough with a button down to start dragging the node.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called once a press on the node has moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
