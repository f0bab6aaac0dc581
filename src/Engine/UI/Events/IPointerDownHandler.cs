namespace Engine.UI.Events;

/// <summary>A component told when a button goes down over the node.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when the button goes down over the node.</summary>
    void OnPointerDown(PointerEventData eventData);
}
