using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Xlib's default error handler ends the process. While a trap is set, an X error (a window that
/// vanished, a request refused) is counted instead; disposing it puts the previous handler back.
/// </summary>
internal readonly unsafe ref partial struct X11ErrorTrap
{
    private const string X11 = "libX11.so.6";

    private static int failedRequests;

    private readonly delegate* unmanaged[Cdecl]<nint, nint, int> previous;

    private X11ErrorTrap(delegate* unmanaged[Cdecl]<nint, nint, int> previous) => this.previous = previous;

    public static X11ErrorTrap Set()
    {
        failedRequests = 0;
        return new X11ErrorTrap(XSetErrorHandler(&CountError));
    }

    /// <summary>Waits until the X server has handled every request sent on <paramref name="display"/>; whether none failed since the trap was set.</summary>
    public bool Succeeded(nint display)
    {
        _ = XSync(display, 0);
        return failedRequests == 0;
    }

    public void Dispose() => _ = XSetErrorHandler(previous);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int CountError(nint display, nint error)
    {
        failedRequests++;
        return 0;
    }

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
