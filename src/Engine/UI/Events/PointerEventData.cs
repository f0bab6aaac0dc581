using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>The record a pointer event hands to its handlers.</summary>
public sealed class PointerEventData
{
    /// <summary>A pointer record delivered by <paramref name="eventSystem"/> (null for none).</summary>
    public PointerEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    /// <summary>The event system that delivers the event (null for a record made without one).</summary>
    public EventSystem? EventSystem { get; }

    /// <summary>The pointer in screen pixels, y downward.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event (y positive: scroll up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The button of a press, release, click or drag event.</summary>
    public PointerButton Button { get; internal set; }

    /// <summary>The node of the topmost graphic under the pointer, or null.</summary>
    public Node? Hovered { get; internal set; }

    /// <summary>The node that took the press (its down handler), or null.</summary>
    public Node? Pressed { get; internal set; }

    /// <summary>The node that takes the drag events, or null.</summary>
    public Node? Dragged { get; internal set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }
}
