namespace Engine.UI.Events;

/// <summary>A component told when the pointer leaves the node and its descendants.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called when the pointer leaves the node.</summary>
    void OnPointerExit(PointerEventData eventData);
}
