using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// A connection to the X display, held while the window opens. raylib carries on after its
/// windowing library failed to connect and then crashes the process, so the display is tried
/// first; holding the connection keeps the X server from resetting (as it does when its last
/// client leaves) while raylib connects. OpenGL on the display is tried too (<see cref="GlxProbe"/>).
/// </summary>
internal sealed partial class DisplayConnection : IDisposable
{
    private nint display;

    private DisplayConnection(nint display) => this.display = display;

    /// <summary>Connects where the platform has an X display; <paramref name="problem"/> says why not otherwise.</summary>
    public static DisplayConnection? TryOpen(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new DisplayConnection(0);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no X display: DISPLAY is not set";
            return null;
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                problem = $"the X display \"{name}\" cannot be reached";
                return null;
            }
            problem = GlxProbe.Problem(display, name);
            if (problem is null) return new DisplayConnection(display);
            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            problem = "the X11 client library (libX11.so.6) is not installed; on Debian and Ubuntu: apt-get install libx11-6";
            return null;
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        _ = XCloseDisplay(display);
        display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
