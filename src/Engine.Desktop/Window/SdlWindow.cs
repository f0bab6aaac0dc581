using Engine.App;
using Engine.Desktop.Platform;
using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Window;

/// <summary>
/// The app's one SDL window, resizable and at the display's full pixel density. Its size is given
/// in points and opened that large on any display scale; the engine sees it in pixels, the one unit
/// its screen size, canvas scale and pointer share (<see cref="PixelDensity"/> converts SDL's window
/// coordinates to them).
/// </summary>
internal sealed unsafe class SdlWindow : IDisposable
{
    private SDL_Window* window;

    public SdlWindow(DesktopWindowSettings settings)
    {
        window = SDL_CreateWindow(settings.Title, settings.Width, settings.Height, SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window is null) throw SdlVideo.CannotOpen(DesktopPlatform.VideoProblem(SDL_GetError() ?? ""));
        // Where the system counts window coordinates in pixels (X11, Windows) a scaled display needs a bigger window for the same size in points.
        var scale = WindowUnitsPerPoint;
        if (scale != 1f) SDL_SetWindowSize(window, (int)MathF.Round(settings.Width * scale), (int)MathF.Round(settings.Height * scale));
        SDL_SetWindowMinimumSize(window, (int)MathF.Round(settings.MinWidth * scale), (int)MathF.Round(settings.MinHeight * scale));
        if (settings.IconPath is { } icon) SetIcon(icon);
        SDL_ShowWindow(window);
        Refresh();
    }

    public SDL_Window* Handle => window;

    /// <summary>Pixels per unit of SDL's window coordinates (2 on a Retina display, 1 where the system counts in pixels).</summary>
    public float PixelDensity { get; private set; } = 1f;

    /// <summary>Screen pixels per point of the display, the engine's content scale.</summary>
    public float DisplayScale { get; private set; } = 1f;

    /// <summary>The drawing area in pixels; zero while minimised on some systems.</summary>
    public (int Width, int Height) PixelSize
    {
        get
        {
            int width, height;
            return SDL_GetWindowSizeInPixels(window, &width, &height) ? (width, height) : (0, 0);
        }
    }

    public bool IsFullscreen => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    public bool HasInputFocus => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_INPUT_FOCUS) != 0;

    public bool IsMinimised => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    public bool HasPointer => SDL_GetMouseFocus() == window;

    /// <summary>Reads the pixel density and display scale again (the window may have moved to another display).</summary>
    public void Refresh()
    {
        PixelDensity = Positive(SDL_GetWindowPixelDensity(window));
        DisplayScale = Positive(SDL_GetWindowDisplayScale(window));
    }

    /// <summary>Sets the window's size in window coordinates and waits until the system has carried it out.</summary>
    public void Resize(int width, int height)
    {
        SDL_SetWindowSize(window, width, height);
        SDL_SyncWindow(window);
    }

    /// <summary>Switches between the window and borderless full screen on its display.</summary>
    public void ToggleFullscreen() => SDL_SetWindowFullscreen(window, !IsFullscreen);

    public void Dispose()
    {
        if (window is null) return;
        SDL_DestroyWindow(window);
        window = null;
    }

    /// <summary>Window coordinates per point of the display: the display scale where the system counts in pixels, 1 where it counts in points.</summary>
    private float WindowUnitsPerPoint => Positive(SDL_GetWindowDisplayScale(window)) / Positive(SDL_GetWindowPixelDensity(window));

    private static float Positive(float value) => float.IsFinite(value) && value > 0 ? value : 1f;

    private void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"The window icon \"{path}\" does not exist.");
            return;
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(path), readable: false);
        var pixels = image.GetAppliedPixels(out var width, out var height);
        fixed (Color32* data = pixels)
        {
            var surface = SDL_CreateSurfaceFrom(width, height, SDL_PIXELFORMAT_RGBA32, (IntPtr)data, width * 4);
            if (surface is null) return;
            // The window keeps a copy of the icon.
            SDL_SetWindowIcon(window, surface);
            SDL_DestroySurface(surface);
        }
        image.Destroy();
    }
}
