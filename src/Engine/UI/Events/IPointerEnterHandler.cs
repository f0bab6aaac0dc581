namespace Engine.UI.Events;

/// <summary>A component told when the pointer comes over the node (or a descendant).</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called when the pointer moves onto the node.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
