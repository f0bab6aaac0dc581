using System.Numerics;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>
/// One AppKit pointer event in the engine's terms: a move, a press or release of a button at the
/// pointer's position (window points from the top left, as the window library reports the
/// pointer on macOS), a wheel step, or a release of every held button.
/// </summary>
internal readonly record struct CocoaPointerEvent(CocoaPointerEventKind Kind, Vector2 Position, PointerButton Button = default, Vector2 Scroll = default)
{
    /// <summary>The event mask of every type <see cref="Decode"/> reads (one bit per type).</summary>
    public static ulong Mask { get; } = Enum.GetValues<NSEventType>().Aggregate(0UL, (mask, type) => mask | 1UL << (int)type);

    /// <summary>
    /// The window lost the focus: a button held then may be released in another window, unseen. The
    /// window library lets go of every button then, where the pointer last was, and so does this.
    /// </summary>
    public static CocoaPointerEvent FocusLost { get; } = new(CocoaPointerEventKind.ReleaseAll, default);

    /// <summary>
    /// The event of an AppKit event's type, button number (of the other buttons, 2 is the middle one),
    /// location in the window (points, origin at the bottom left, y upward), the height of the
    /// window's content view and scrolling deltas; null for one the input state has no use for.
    /// </summary>
    public static CocoaPointerEvent? Decode(NSEventType type, long buttonNumber, Vector2 locationInWindow, float contentHeight, Vector2 scrollingDelta, bool preciseScrolling)
    {
        var position = new Vector2(locationInWindow.X, contentHeight - locationInWindow.Y);
        return type switch
        {
            NSEventType.LeftMouseDown => new(CocoaPointerEventKind.Press, position, PointerButton.Left),
            NSEventType.LeftMouseUp => new(CocoaPointerEventKind.Release, position, PointerButton.Left),
            NSEventType.RightMouseDown => new(CocoaPointerEventKind.Press, position, PointerButton.Right),
            NSEventType.RightMouseUp => new(CocoaPointerEventKind.Release, position, PointerButton.Right),
            NSEventType.OtherMouseDown when buttonNumber == 2 => new(CocoaPointerEventKind.Press, position, PointerButton.Middle),
            NSEventType.OtherMouseUp when buttonNumber == 2 => new(CocoaPointerEventKind.Release, position, PointerButton.Middle),
            NSEventType.MouseMoved or NSEventType.LeftMouseDragged or NSEventType.RightMouseDragged or NSEventType.OtherMouseDragged =>
                new(CocoaPointerEventKind.Move, position),
            NSEventType.ScrollWheel when scrollingDelta != Vector2.Zero =>
                // Trackpads report precise deltas in points; the window library takes a tenth of them
                // as wheel steps, so both give the same amounts.
                new(CocoaPointerEventKind.Scroll, position, Scroll: preciseScrolling ? scrollingDelta * 0.1f : scrollingDelta),
            _ => null,
        };
    }

    /// <summary>Reports the event to the input state: a press or release where it happened.</summary>
    public void ApplyTo(InputState input)
    {
        switch (Kind)
        {
            case CocoaPointerEventKind.Move:
                input.MovePointer(Position);
                break;
            case CocoaPointerEventKind.Press:
                input.MovePointer(Position);
                input.PressButton(Button);
                break;
            case CocoaPointerEventKind.Release:
                input.MovePointer(Position);
                input.ReleaseButton(Button);
                break;
            case CocoaPointerEventKind.Scroll:
                input.Scroll(Scroll);
                break;
            case CocoaPointerEventKind.ReleaseAll:
                foreach (var button in Enum.GetValues<PointerButton>()) input.ReleaseButton(button);
                break;
        }
    }
}
