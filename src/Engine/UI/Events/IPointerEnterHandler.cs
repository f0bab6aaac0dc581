namespace Engine.UI.Events;

/// <summary>A component told when the pointer comes over the node (or a descendant).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
