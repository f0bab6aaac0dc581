namespace Engine.UI.Events;

/// <summary>A component told when the button that went down over the node goes up, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called on the node that took the press when the button goes up.</summary>
    void OnPointerUp(PointerEventData eventData);
}
