namespace Engine.UI.Events;

/// <summary>A component told when a button goes down and up over the node without a drag.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when the button goes up over the node that took the press, without a drag in between.</summary>
    void OnPointerClick(PointerEventData eventData);
}
