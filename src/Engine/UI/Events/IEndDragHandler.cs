namespace Engine.UI.Events;

/// <summary>A component told when the button of a drag of the node goes up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
