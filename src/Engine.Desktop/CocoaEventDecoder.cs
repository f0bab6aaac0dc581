using System.Numerics;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>
/// What an AppKit pointer event means to the input state. Positions come out in window points from
/// the top left, as the window library reports the pointer on macOS.
/// </summary>
internal static class CocoaEventDecoder
{
    /// <summary>The event mask of every type <see cref="Decode"/> reads (one bit per type).</summary>
    public static ulong Mask { get; } = Enum.GetValues<NSEventType>().Aggregate(0UL, (mask, type) => mask | 1UL << (int)type);

    /// <summary>
    /// The event of an AppKit event's type, button number (of the other buttons, 2 is the middle one),
    /// location in the window (points, origin at the bottom left, y upward), the height of the
    /// window's content view and scrolling deltas; null for one the input state has no use for.
    /// </summary>
    public static QueuedPointerEvent? Decode(NSEventType type, long buttonNumber, Vector2 locationInWindow, float contentHeight, Vector2 scrollingDelta, bool preciseScrolling)
    {
        var position = new Vector2(locationInWindow.X, contentHeight - locationInWindow.Y);
        return type switch
        {
            NSEventType.LeftMouseDown => new(QueuedPointerEventKind.Press, position, PointerButton.Left),
            NSEventType.LeftMouseUp => new(QueuedPointerEventKind.Release, position, PointerButton.Left),
            NSEventType.RightMouseDown => new(QueuedPointerEventKind.Press, position, PointerButton.Right),
            NSEventType.RightMouseUp => new(QueuedPointerEventKind.Release, position, PointerButton.Right),
            NSEventType.OtherMouseDown when buttonNumber == 2 => new(QueuedPointerEventKind.Press, position, PointerButton.Middle),
            NSEventType.OtherMouseUp when buttonNumber == 2 => new(QueuedPointerEventKind.Release, position, PointerButton.Middle),
            NSEventType.MouseMoved or NSEventType.LeftMouseDragged or NSEventType.RightMouseDragged or NSEventType.OtherMouseDragged =>
                new(QueuedPointerEventKind.Move, position),
            NSEventType.ScrollWheel when scrollingDelta != Vector2.Zero =>
                // Trackpads report precise deltas in points; the window library takes a tenth of them
                // as wheel steps, so both give the same amounts.
                new(QueuedPointerEventKind.Scroll, position, Scroll: preciseScrolling ? scrollingDelta * 0.1f : scrollingDelta),
            _ => null,
        };
    }
}
