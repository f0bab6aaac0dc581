namespace Engine.UI.Events;

/// <summary>A component told when the button that went down over the node goes up, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
