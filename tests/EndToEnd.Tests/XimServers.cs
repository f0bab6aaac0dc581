using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// The X input method servers of the display, as Xlib finds one when a window opens its input method:
/// the server's name listed in the root window's XIM_SERVERS and its selection owned by a live client.
/// </summary>
internal static partial class XimServers
{
    private const nuint AnyPropertyType = 0;

    /// <summary>Whether the server of <paramref name="name"/> (as in XMODIFIERS' "@im=", say "ibus") serves the display now.</summary>
    public static bool Serves(string name)
    {
        var display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("The X display cannot be reached.");
        try
        {
            var server = XInternAtom(display, "@server=" + name, onlyIfExists: 1);
            var list = XInternAtom(display, "XIM_SERVERS", onlyIfExists: 1);
            // A list left behind by a server that ended still names it; the owner of its selection does not outlive it.
            return server != 0 && list != 0 && Lists(display, list, server) && XGetSelectionOwner(display, server) != 0;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static unsafe bool Lists(nint display, nuint list, nuint server)
    {
        if (XGetWindowProperty(display, XDefaultRootWindow(display), list, 0, 1024, 0, AnyPropertyType, out _, out var format, out var count, out _, out var items) != 0) return false;
        try
        {
            // Atoms of a 32-bit property come as C longs.
            return format == 32 && new ReadOnlySpan<nuint>((void*)items, checked((int)count)).Contains(server);
        }
        finally
        {
            if (items != 0) _ = XFree(items);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XGetSelectionOwner(nint display, nuint selection);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out nint items);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
