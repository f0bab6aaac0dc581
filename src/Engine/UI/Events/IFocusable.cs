namespace Engine.UI.Events;

/// <summary>
/// A widget the keyboard focus can rest on: Tab and Shift+Tab move among the interactable ones, and
/// Enter or Space clicks the focused one unless it takes the keys itself.
/// </summary>
public interface IFocusable
{
    /// <summary>Whether the widget reacts now; the focus passes over one that does not.</summary>
    bool IsInteractable { get; }

    /// <summary>Whether the widget, while it has the focus, handles Enter, Space and Escape itself: the event system then leaves them to it.</summary>
    bool TakesKeys { get; }

    /// <summary>Called when Tab or Shift+Tab moves the keyboard focus onto the widget.</summary>
    void OnKeyboardFocus();
}
