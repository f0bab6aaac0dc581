namespace Engine.UI.Events;

/// <summary>A component told when the pointer moves while dragging the node.</summary>
public interface IDragHandler
{
    /// <summary>Called in every frame in which a drag that began on the node moves.</summary>
    void OnDrag(PointerEventData eventData);
}
