namespace Engine.UI.Events;

/// <summary>The pointer events the event system delivers.</summary>
public enum PointerEventKind
{
    /// <summary>The pointer moved onto the node.</summary>
    Enter,
    /// <summary>The pointer left the node.</summary>
    Exit,
    /// <summary>The button went down over the node.</summary>
    Down,
    /// <summary>The button went up after a press on the node.</summary>
    Up,
    /// <summary>The button went down and up over the node without a drag.</summary>
    Click,
    /// <summary>A press on the node moved past the drag threshold.</summary>
    BeginDrag,
    /// <summary>A drag that began on the node moved.</summary>
    Drag,
    /// <summary>The button went up after a drag that began on the node.</summary>
    EndDrag,
    /// <summary>The wheel turned over the node.</summary>
    Scroll,
}
