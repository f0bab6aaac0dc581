namespace Engine.UI.Events;

/// <summary>A component told when the button of a drag of the node goes up.</summary>
public interface IEndDragHandler
{
    /// <summary>Called when the button goes up after a drag that began on the node.</summary>
    void OnEndDrag(PointerEventData eventData);
}
