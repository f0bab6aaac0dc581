using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>
/// The window's pointer as a queue of X input events (XInput2, on a connection of its own): every
/// motion, press, release and wheel step arrives in order with its position, so a click shorter
/// than a frame is a press and a release, not lost between two polls of the window library. Once
/// it listens, the X server hands the pointer's button and motion events of the window to it
/// instead of to the window library, so it is the one source of pointer state.
/// </summary>
internal sealed unsafe partial class X11PointerEvents : IPointerEventSource
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIButtonPress = 4;
    private const int XIButtonRelease = 5;
    private const int XIMotion = 6;

    private nint display;
    private readonly int opcode;

    private X11PointerEvents(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>
    /// Listens to the top-level window of this process; null where X input events cannot be had
    /// (not X11, no XInput2, no such window), and the window library's own polling serves.
    /// </summary>
    public static X11PointerEvents? TryListen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return null;
            var listener = Listen(display);
            if (listener is null) _ = XCloseDisplay(display);
            return listener;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    public int Drain(InputState input)
    {
        if (display == 0) return 0;
        var count = 0;
        var buffer = stackalloc byte[EventBytes];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, buffer);
            var cookie = (XGenericEventCookie*)buffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (Decode(*(XIDeviceEvent*)cookie->Data) is { } pointerEvent)
                {
                    pointerEvent.ApplyTo(input);
                    count++;
                }
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
        return count;
    }

    public void Dispose()
    {
        if (display == 0) return;
        _ = XCloseDisplay(display);
        display = 0;
    }

    // A window may vanish while it is looked up and selected, and a selection may be refused.
    private static X11PointerEvents? Listen(nint display)
    {
        using var trap = X11ErrorTrap.Set();
        var listener = Select(display);
        return trap.Succeeded(display) ? listener : null;
    }

    private static X11PointerEvents? Select(nint display)
    {
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) return null;
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) return null;
        var window = X11OwnWindow.Find(display);
        if (window == 0) return null;

        var bits = stackalloc byte[1];
        bits[0] = (byte)((1 << XIButtonPress) | (1 << XIButtonRelease) | (1 << XIMotion));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 1, Mask = bits };
        if (XISelectEvents(display, window, &mask, 1) != 0) return null;
        return new X11PointerEvents(display, opcode);
    }

    private static QueuedPointerEvent? Decode(in XIDeviceEvent e)
    {
        var position = new Vector2((float)e.EventX, (float)e.EventY);
        return e.EvType switch
        {
            XIMotion => new(QueuedPointerEventKind.Move, position),
            // Wheel steps come as buttons 4 to 7 (up, down, left, right); their releases mean nothing.
            XIButtonPress when e.Detail is >= 4 and <= 7 => new(QueuedPointerEventKind.Scroll, position,
                Scroll: e.Detail switch { 4 => Vector2.UnitY, 5 => -Vector2.UnitY, 6 => Vector2.UnitX, _ => -Vector2.UnitX }),
            XIButtonPress when ToButton(e.Detail) is { } button => new(QueuedPointerEventKind.Press, position, button),
            XIButtonRelease when ToButton(e.Detail) is { } button => new(QueuedPointerEventKind.Release, position, button),
            _ => null,
        };
    }

    private static PointerButton? ToButton(int detail) => detail switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        _ => null,
    };

    // XEvent is a union of 24 longs.
    private const int EventBytes = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIDeviceEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public nuint Root;
        public nuint Event;
        public nuint Child;
        public double RootX;
        public double RootY;
        public double EventX;
        public double EventY;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
