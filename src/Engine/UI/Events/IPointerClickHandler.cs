namespace Engine.UI.Events;

/// <summary>A component told when a button goes down and up over the node without a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
