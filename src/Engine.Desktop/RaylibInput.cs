using System.Numerics;
using Engine.App;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Copies the window's pointer, wheel, keyboard and typed text into the engine's input state. The
/// pointer comes from the system's event queue where there is one (XInput2 on X11, the window's
/// messages on Windows, an AppKit event monitor on macOS); otherwise from the window library, which
/// keeps only the last button state of each poll. A queue that never delivers while the window
/// library sees presses is given up for that polling.
/// </summary>
internal sealed class RaylibInput(IPointerEventSource? pointerEvents) : IDisposable
{
    private static readonly (KeyboardKey Native, Key Key)[] Keys = BuildKeyTable();

    private readonly HashSet<Key> down = [];
    private readonly PointerQueueWatch watch = new();
    private IPointerEventSource? pointerEvents = pointerEvents;

    private static readonly (MouseButton Native, PointerButton Button)[] Buttons =
    [
        (MouseButton.Left, PointerButton.Left),
        (MouseButton.Right, PointerButton.Right),
        (MouseButton.Middle, PointerButton.Middle),
    ];

    /// <summary>Whether pointer presses and releases are queued between frames (none is lost), not polled once a frame.</summary>
    public bool QueuesPointerEvents => pointerEvents is not null;

    public void Poll(InputState input)
    {
        if (pointerEvents is not null) DrainQueue(input);
        else PollPointer(input);
        input.SetPointerPresent(Raylib.IsCursorOnScreen());

        // A key tapped within one frame is queued though no longer down: it is pressed and released.
        // Tapped twice, it was released in between.
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if (!TryMap((KeyboardKey)pressed, out var key)) continue;
            if (input.IsKeyDown(key) && input.WasKeyPressed(key)) input.ReleaseKey(key);
            input.PressKey(key);
        }
        down.Clear();
        foreach (var (native, key) in Keys)
        {
            if (Raylib.IsKeyDown(native)) down.Add(key);
        }
        foreach (var (_, key) in Keys)
        {
            if (down.Contains(key)) input.PressKey(key);
            else input.ReleaseKey(key);
        }

        for (var codePoint = Raylib.GetCharPressed(); codePoint != 0; codePoint = Raylib.GetCharPressed())
        {
            if (codePoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.Type(char.ConvertFromUtf32(codePoint));
        }
    }

    public void Dispose() => pointerEvents?.Dispose();

    private void DrainQueue(InputState input)
    {
        var delivered = pointerEvents!.Drain(input);
        if (!watch.IsWatching || !watch.IsSilent(delivered, Buttons.Any(b => Raylib.IsMouseButtonPressed(b.Native)))) return;
        Log.Warning("The window's pointer events do not arrive; the pointer is read once a frame instead.");
        pointerEvents.Dispose();
        pointerEvents = null;
        PollPointer(input);
    }

    private static void PollPointer(InputState input)
    {
        input.MovePointer(Raylib.GetMousePosition());
        foreach (var (native, button) in Buttons)
        {
            if (Raylib.IsMouseButtonDown(native)) input.PressButton(button);
            else input.ReleaseButton(button);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Scroll(wheel);
    }

    private static bool TryMap(KeyboardKey native, out Key key)
    {
        foreach (var (n, k) in Keys)
        {
            if (n != native) continue;
            key = k;
            return true;
        }
        key = Key.None;
        return false;
    }

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        List<(KeyboardKey, Key)> table =
        [
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.F11, Key.F11),
        ];
        // The command keys of macOS act as control, as shortcuts there expect.
        if (OperatingSystem.IsMacOS())
        {
            table.Add((KeyboardKey.LeftSuper, Key.LeftControl));
            table.Add((KeyboardKey.RightSuper, Key.RightControl));
        }
        for (var i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) table.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        return [.. table];
    }
}
