using System.Globalization;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>A plain X window of another connection, to take the keyboard focus away from the window under test or to cover it.</summary>
internal sealed partial class OtherWindow : IDisposable
{
    private readonly nint display;
    private readonly nuint window;

    /// <summary>Maps a black window of the given place and size on the screen.</summary>
    public OtherWindow(int x = 0, int y = 0, uint width = 200, uint height = 100)
    {
        display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("The X display cannot be reached.");
        window = XCreateSimpleWindow(display, XDefaultRootWindow(display), x, y, width, height, 0, 0, 0);
        _ = XMapWindow(display, window);
        _ = XSync(display, 0);
    }

    /// <summary>The window id as xdotool takes it.</summary>
    public string Id => window.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a window manager has taken the window into a frame of its own (its parent is no longer the root).</summary>
    public bool IsFramed
    {
        get
        {
            if (XQueryTree(display, window, out var root, out var parent, out var children, out _) == 0) return false;
            if (children != 0) _ = XFree(children);
            return parent != root;
        }
    }

    public void Dispose()
    {
        _ = XDestroyWindow(display, window);
        _ = XCloseDisplay(display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
