namespace Engine.UI.Events;

/// <summary>A component told when a button goes down over the node.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
