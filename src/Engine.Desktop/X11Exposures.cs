using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Tells when the window lost what it showed. On X11 without a compositor, a window that is
/// uncovered or mapped again has lost those pixels, and the X server asks for them with Expose
/// events; every client that selects them on the window gets them, so this listens on an X
/// connection of its own, beside the window library's.
/// </summary>
internal sealed unsafe partial class X11Exposures : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const nint ExposureMask = 1 << 15;
    private const int Expose = 12;
    // XEvent is a union of 24 longs.
    private const int EventBytes = 24 * 8;

    private nint display;

    private X11Exposures(nint display) => this.display = display;

    /// <summary>Listens to this process's top-level window; null where that is not an X11 window.</summary>
    public static X11Exposures? TryListen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return null;
            var window = X11OwnWindow.Find(display);
            if (window == 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            _ = XSelectInput(display, window, ExposureMask);
            _ = XFlush(display);
            return new X11Exposures(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether any part of the window was exposed since the last call.</summary>
    public bool TakeExposed()
    {
        if (display == 0) return false;
        var exposed = false;
        var buffer = stackalloc byte[EventBytes];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, buffer);
            if (*(int*)buffer == Expose) exposed = true;
        }
        return exposed;
    }

    public void Dispose()
    {
        if (display == 0) return;
        _ = XCloseDisplay(display);
        display = 0;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint window, nint eventMask);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* xevent);
}
