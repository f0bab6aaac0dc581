using System.Numerics;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>
/// The pointer messages a window procedure sees, decoded and kept in order until the next drain:
/// moves, presses and releases at their client position, wheel turns in steps of one notch, and a
/// release of every button when the window loses the focus.
/// </summary>
/// <param name="screenToClient">Maps a point on the screen to the window's client area (wheel messages carry screen positions).</param>
internal sealed class Win32PointerMessages(Func<Vector2, Vector2> screenToClient)
{
    public const uint KillFocus = 0x0008;
    public const uint MouseMove = 0x0200;
    public const uint LeftButtonDown = 0x0201;
    public const uint LeftButtonUp = 0x0202;
    public const uint LeftButtonDoubleClick = 0x0203;
    public const uint RightButtonDown = 0x0204;
    public const uint RightButtonUp = 0x0205;
    public const uint RightButtonDoubleClick = 0x0206;
    public const uint MiddleButtonDown = 0x0207;
    public const uint MiddleButtonUp = 0x0208;
    public const uint MiddleButtonDoubleClick = 0x0209;
    public const uint MouseWheel = 0x020A;
    public const uint MouseHorizontalWheel = 0x020E;

    private const float WheelDelta = 120f;

    private readonly List<QueuedPointerEvent> recorded = [];

    /// <summary>Keeps the message if it is one of the pointer's; anything else is ignored.</summary>
    public void Record(uint message, nuint wParam, nint lParam)
    {
        var position = new Vector2(LowSigned((nuint)lParam), HighSigned((nuint)lParam));
        switch (message)
        {
            case MouseMove:
                recorded.Add(new(QueuedPointerEventKind.Move, position));
                break;
            // A double click (sent only to window classes that ask for them) is the second press.
            case LeftButtonDown or LeftButtonDoubleClick:
                recorded.Add(new(QueuedPointerEventKind.Press, position, PointerButton.Left));
                break;
            case RightButtonDown or RightButtonDoubleClick:
                recorded.Add(new(QueuedPointerEventKind.Press, position, PointerButton.Right));
                break;
            case MiddleButtonDown or MiddleButtonDoubleClick:
                recorded.Add(new(QueuedPointerEventKind.Press, position, PointerButton.Middle));
                break;
            case LeftButtonUp:
                recorded.Add(new(QueuedPointerEventKind.Release, position, PointerButton.Left));
                break;
            case RightButtonUp:
                recorded.Add(new(QueuedPointerEventKind.Release, position, PointerButton.Right));
                break;
            case MiddleButtonUp:
                recorded.Add(new(QueuedPointerEventKind.Release, position, PointerButton.Middle));
                break;
            // Turned away from the user is up (positive); tilted right is negative, as the window library has it.
            case MouseWheel:
                recorded.Add(new(QueuedPointerEventKind.Scroll, screenToClient(position), Scroll: new Vector2(0, HighSigned(wParam) / WheelDelta)));
                break;
            case MouseHorizontalWheel:
                recorded.Add(new(QueuedPointerEventKind.Scroll, screenToClient(position), Scroll: new Vector2(-HighSigned(wParam) / WheelDelta, 0)));
                break;
            // A button held while the focus leaves may be released elsewhere, unseen; the window library
            // lets go of every button then, and so do we.
            case KillFocus:
                recorded.Add(QueuedPointerEvent.ReleaseAll);
                break;
        }
    }

    /// <summary>Reports every message kept since the last drain, in order, and forgets them; returns how many there were.</summary>
    public int Drain(InputState input)
    {
        var count = recorded.Count;
        foreach (var pointerEvent in recorded) pointerEvent.ApplyTo(input);
        recorded.Clear();
        return count;
    }

    // Coordinates and wheel deltas are signed 16-bit halves of the low 32 bits (left of or above the
    // primary monitor, or outside a window that holds the pointer, they are negative).
    private static short LowSigned(nuint value) => (short)(ushort)value;

    private static short HighSigned(nuint value) => (short)(ushort)((uint)value >> 16);
}
