using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>
/// A part of the UI that holds the keyboard while it is the topmost one shown (a dialog): Tab moves
/// the focus only among the widgets below its node, Enter without a focused widget submits it and
/// Escape cancels it.
/// </summary>
public interface IFocusScope
{
    /// <summary>The node whose subtree holds the scope's widgets.</summary>
    Node Node { get; }

    /// <summary>Whether the scope is shown; a hidden one is passed over.</summary>
    bool IsActiveAndEnabled { get; }

    /// <summary>What Enter does when no widget has the keyboard focus.</summary>
    void Submit();

    /// <summary>What Escape does.</summary>
    void Cancel();
}
