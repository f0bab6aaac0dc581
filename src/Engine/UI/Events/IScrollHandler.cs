namespace Engine.UI.Events;

/// <summary>A component told when the wheel turns over the node.</summary>
public interface IScrollHandler
{
    /// <summary>Called when the wheel turns over the node.</summary>
    void OnScroll(PointerEventData eventData);
}
