using System.Runtime.InteropServices;
using Engine.Graphics;

namespace Engine.Desktop;

/// <summary>
/// Shows part of the back buffer on the window without swapping (GLX_MESA_copy_sub_buffer, which
/// Mesa's drivers offer). The back buffer keeps its pixels, so the next frame need only draw what
/// changed and copy that. Used with Mesa's software rasterisers only, where every pixel drawn costs
/// the processor: a copy does not wait for the display, so on a GPU a swap (with vsync, no tearing)
/// is the better way to show a changed frame. The driver takes the area against
/// the size it last saw the window at, which trails a resize until the next swap: a copy it
/// refuses reports failure (the X error is caught), and the caller swaps instead.
/// </summary>
internal sealed unsafe partial class GlxSubBufferCopy
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";

    private const uint GlRenderer = 0x1F01;

    private readonly nint display;
    private readonly delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void> copy;

    private GlxSubBufferCopy(nint display, delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void> copy)
    {
        this.display = display;
        this.copy = copy;
    }

    /// <summary>The copy for the window's current GLX context; null where it has none, the driver lacks the extension or the renderer is a GPU.</summary>
    public static GlxSubBufferCopy? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == 0 || glXGetCurrentDrawable() == 0 || !IsSoftwareRenderer(Marshal.PtrToStringUTF8(glGetString(GlRenderer)))) return null;
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == 0 ? null : new GlxSubBufferCopy(display, (delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void>)copy);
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

    /// <summary>Whether the GL renderer's name is one of Mesa's software rasterisers.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && (renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal));

    /// <summary>
    /// Copies <paramref name="area"/> (pixels from the top-left) of the back buffer, <paramref name="height"/>
    /// rows high, to the window; false when the driver refused it.
    /// </summary>
    public bool TryCopy(RectInt area, int height)
    {
        using var trap = X11ErrorTrap.Set();
        copy(display, glXGetCurrentDrawable(), area.X, height - area.Bottom, area.Width, area.Height);
        return trap.Succeeded(display);
    }

    [LibraryImport(Gl)]
    private static partial nint glGetString(uint name);

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);
}
