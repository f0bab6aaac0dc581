using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A player's UI lists: the enabled canvases, the running event systems, the shown focus scopes and
/// the scratch lists of drawing and hit-testing. Each player has its own (<see cref="Loop.Player.UI"/>);
/// the statics of <see cref="Canvas"/>, <see cref="EventSystem"/> and <see cref="Widgets.Dialog"/> are
/// views of the running player's.
/// </summary>
public sealed class UIState
{
    internal UIState()
    {
        Tree = new UITree(this);
        Renderer = new CanvasRenderer(this);
    }

    /// <summary>The event system that delivers events: the one enabled last; null when none runs.</summary>
    public EventSystem? EventSystem => EventSystems.Count == 0 ? null : EventSystems[^1];

    /// <summary>The shown focus scopes (dialogs), the topmost last.</summary>
    public FocusScopeStack FocusScopes { get; } = new();

    internal List<Canvas> EnabledCanvases { get; } = [];

    internal List<EventSystem> EventSystems { get; } = [];

    internal UITree Tree { get; }

    internal CanvasRenderer Renderer { get; }
}
