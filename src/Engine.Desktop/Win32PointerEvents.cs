using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's pointer as the queue of its window messages: a procedure of ours, put in front of
/// the window library's, keeps every move, press, release and wheel turn in order with its position
/// and hands each message on unchanged, so a click shorter than a frame is a press and a release,
/// not lost between two polls of the window library.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe partial class Win32PointerEvents : IPointerEventSource
{
    private const string User32 = "user32.dll";
    private const int WindowProcedureSlot = -4;
    private const uint NonClientDestroy = 0x0082;

    // The window library opens one window; the procedure is static and finds its listener here.
    // Only the window's own thread (the main thread) runs the procedure, drains and disposes.
    private static Win32PointerEvents? listening;
    private static nint previousProcedure;

    private readonly nint window;
    private readonly Win32PointerMessages messages;

    private Win32PointerEvents(nint window)
    {
        this.window = window;
        messages = new Win32PointerMessages(ToClient);
    }

    private static nint OwnProcedure => (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&Procedure;

    /// <summary>Listens to the window library's window; null where that cannot be done, and the window library's polling serves.</summary>
    public static Win32PointerEvents? TryListen()
    {
        // A window we still stand in front of (another procedure was put in front of ours) keeps us.
        if (previousProcedure != 0) return null;
        try
        {
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return null;
            var listener = new Win32PointerEvents(window);
            var previous = SetWindowLongPtrW(window, WindowProcedureSlot, OwnProcedure);
            if (previous == 0) return null;
            previousProcedure = previous;
            listening = listener;
            return listener;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            // 32-bit Windows has no SetWindowLongPtrW.
            return null;
        }
    }

    public int Drain(InputState input) => messages.Drain(input);

    public void Dispose()
    {
        if (listening != this) return;
        listening = null;
        // Put back only what we replaced: a procedure put in front of ours still calls ours, which goes on handing messages on.
        if (GetWindowLongPtrW(window, WindowProcedureSlot) != OwnProcedure) return;
        _ = SetWindowLongPtrW(window, WindowProcedureSlot, previousProcedure);
        previousProcedure = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        try
        {
            listening?.messages.Record(message, wParam, lParam);
        }
        catch (Exception)
        {
            // An exception must not unwind into the window library: this one event is lost instead.
        }
        var previous = previousProcedure;
        var result = previous != 0 ? CallWindowProcW(previous, window, message, wParam, lParam) : DefWindowProcW(window, message, wParam, lParam);
        if (message == NonClientDestroy)
        {
            // The window is gone; a new one may be listened to.
            listening = null;
            previousProcedure = 0;
        }
        return result;
    }

    private Vector2 ToClient(Vector2 screen)
    {
        var point = new Point { X = (int)screen.X, Y = (int)screen.Y };
        return ScreenToClient(window, &point) != 0 ? new Vector2(point.X, point.Y) : screen;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X;
        public int Y;
    }

    [LibraryImport(User32)]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport(User32)]
    private static partial nint GetWindowLongPtrW(nint window, int index);

    [LibraryImport(User32)]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport(User32)]
    private static partial nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport(User32)]
    private static partial int ScreenToClient(nint window, Point* point);
}
