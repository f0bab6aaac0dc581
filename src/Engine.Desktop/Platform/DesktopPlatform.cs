namespace Engine.Desktop.Platform;

/// <summary>
/// What differs between the desktop systems, decided here and nowhere else: the renderers to try,
/// the keys that act as control, whether a sound output is worth opening, and what to tell a
/// player whose machine lacks what the window needs.
/// </summary>
internal static class DesktopPlatform
{
    /// <summary>
    /// SDL's renderers to try, best first. Never its software renderer: it has none of the custom
    /// blend modes the engine draws with, so a machine without a GPU driver is told what to install.
    /// Not Vulkan on Linux: SDL's Vulkan renderer crashed on Mesa's software Vulkan (lavapipe) here.
    /// </summary>
    public static string RenderDrivers { get; } =
        OperatingSystem.IsWindows() ? "direct3d11,direct3d12,opengl,vulkan"
        : OperatingSystem.IsMacOS() ? "metal,opengl"
        : "opengl,opengles2";

    /// <summary>
    /// SDL's video drivers to try on Linux: Wayland where the session runs it, else X11 (probing for a
    /// Wayland display that is not there prints an error of its own).
    /// </summary>
    public static string? VideoDrivers =>
        !OperatingSystem.IsLinux() ? null
        : string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "x11"
        : "wayland,x11";

    /// <summary>Whether the command keys act as control, as shortcuts on macOS expect.</summary>
    public static bool CommandKeysAreControl => OperatingSystem.IsMacOS();

    /// <summary>
    /// Whether the machine likely has a sound output. Without a sound card or sound server (a build
    /// machine, a virtual screen) ALSA prints pages of errors when asked, so on Linux a sound
    /// server's socket or a playback device is looked for first.
    /// </summary>
    public static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
    }

    /// <summary>Why no window can be opened before SDL is asked (Linux without a display); null when one may.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no X display: DISPLAY is not set (nor WAYLAND_DISPLAY)";
    }

    /// <summary>Why SDL's video did not start: a system library that is missing, or the display that cannot be reached.</summary>
    public static string VideoProblem(string error)
    {
        if (!OperatingSystem.IsLinux()) return $"the video system does not start ({error})";
        if (LinuxLibraries.FirstMissing(LinuxLibraries.Window) is { } missing) return missing.Problem;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? $"the Wayland display cannot be reached ({error})" : $"the X display \"{display}\" cannot be reached ({error})";
    }

    /// <summary>Why no renderer could be made for the window: a missing library, or drawing that does not work on the display.</summary>
    public static string RendererProblem(string error)
    {
        if (!OperatingSystem.IsLinux()) return $"no renderer works on this system ({error}); update the graphics driver";
        if (LinuxLibraries.FirstMissing(LinuxLibraries.Drawing) is { } missing) return missing.Problem;
        return $"OpenGL does not work on the X display ({error}); on Debian and Ubuntu: apt-get install {LinuxLibraries.MesaDrivers}";
    }
}
