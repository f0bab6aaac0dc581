/*
 * Walks the window tree of an X display from the root down, looking for a window whose _NET_WM_PID
 * equals this process's id. Find resolves the atom and starts Below, which recurses and reads each
 * candidate's pid through OwnerPid. The display stays the caller's to close.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Finds this process's top-level window on an X connection of one's own.</summary>
internal static unsafe partial class X11OwnWindow
{
    private const string X11 = "libX11.so.6";

    /// <summary>The window whose _NET_WM_PID is this process (the window library sets it on its window only), or 0.</summary>
    public static nuint Find(nint display) =>
        Below(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 1), (uint)Environment.ProcessId);

    private static nuint Below(nint display, nuint parent, nuint pidAtom, uint pid)
    {
        // The atom is 0 when no client has created it, so no window can carry the property.
        if (pidAtom == 0) return 0;
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            // Direct children are checked before any subtree is entered; a window without a pid
            // gives null, which never equals pid.
            for (var i = 0; i < count; i++)
            {
                if (OwnerPid(display, children[i], pidAtom) == pid) return children[i];
            }
            for (var i = 0; i < count; i++)
            {
                var found = Below(display, children[i], pidAtom, pid);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            // Xlib allocated the list, so it is freed on the early returns too; it is null for a
            // childless window.
            if (children is not null) _ = XFree(children);
        }
    }

    private static uint? OwnerPid(nint display, nuint window, nuint pidAtom)
    {
        const nuint Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) != 0) return null;
        try
        {
            // Xlib returns format 32 items as C longs, 8 bytes each on 64-bit Linux, hence the
            // nuint read before narrowing. A missing property still reports success, but with zero
            // items, and ends as null.
            return format == 32 && items == 1 && data is not null ? (uint)*(nuint*)data : null;
        }
        finally
        {
            if (data is not null) _ = XFree(data);
        }
    }

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);
}
