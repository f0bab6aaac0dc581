using System.Numerics;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>
/// One pointer event of the system's queue in the engine's terms, kept until the next drain: a
/// move, a press or release of a button, or a wheel step, each where the pointer was (window
/// coordinates from the top left, as the window library reports the pointer); or a release of
/// every held button.
/// </summary>
internal readonly record struct QueuedPointerEvent(QueuedPointerEventKind Kind, Vector2 Position, PointerButton Button = default, Vector2 Scroll = default)
{
    /// <summary>
    /// For a window that lost the focus: a button held then may be released in another window,
    /// unseen. The window library lets go of every button then, where the pointer last was.
    /// </summary>
    public static QueuedPointerEvent ReleaseAll { get; } = new(QueuedPointerEventKind.ReleaseAll, default);

    /// <summary>Reports the event to the input state, the pointer moved first to where it happened.</summary>
    public void ApplyTo(InputState input)
    {
        if (Kind == QueuedPointerEventKind.ReleaseAll)
        {
            foreach (var button in Enum.GetValues<PointerButton>()) input.ReleaseButton(button);
            return;
        }
        input.MovePointer(Position);
        switch (Kind)
        {
            case QueuedPointerEventKind.Press:
                input.PressButton(Button);
                break;
            case QueuedPointerEventKind.Release:
                input.ReleaseButton(Button);
                break;
            case QueuedPointerEventKind.Scroll:
                input.Scroll(Scroll);
                break;
        }
    }
}
