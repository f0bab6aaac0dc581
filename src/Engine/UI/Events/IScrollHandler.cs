namespace Engine.UI.Events;

/// <summary>A component told when the wheel turns over the node.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
