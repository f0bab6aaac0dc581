using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Asks the X display for an OpenGL frame buffer configuration the way the windowing library will.
/// raylib goes on after that step failed and crashes the process, so the app asks first and can say
/// what to install.
/// </summary>
internal static unsafe partial class GlxProbe
{
    // The libraries the windowing library tries, in its order: the dispatching GLX library, then the classic one.
    private static readonly string[] Libraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private const int GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxWindowBit = 1;
    private const int GlxRgbaBit = 1;

    /// <summary>Null when the display offers a double-buffered RGBA window configuration; else what is missing and what to install.</summary>
    public static string? Problem(nint display, string displayName)
    {
        var library = Libraries.Select(name => NativeLibrary.TryLoad(name, out var handle) ? handle : 0).FirstOrDefault(handle => handle != 0);
        if (library == 0) return "the OpenGL library (libGL.so.1) is not installed; on Debian and Ubuntu: apt-get install libgl1";
        // Kept loaded: the windowing library loads the same one next.
        if (!NativeLibrary.TryGetExport(library, "glXChooseFBConfig", out var export)) return "the OpenGL library has no GLX; on Debian and Ubuntu: apt-get install libgl1";
        var choose = (delegate* unmanaged<nint, int, int*, int*, nint>)export;
        int* attributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configurations = choose(display, XDefaultScreen(display), attributes, &count);
        if (configurations != 0) _ = XFree(configurations);
        if (configurations != 0 && count > 0) return null;
        return $"OpenGL does not work on the X display \"{displayName}\" (no GLX frame buffer configuration); on Debian and Ubuntu: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri, or install your graphics card's driver";
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
