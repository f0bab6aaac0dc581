using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Loop;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop window as the player's backend: a resizable window paced at 60 frames per second
/// (vsync where the driver allows), the GPU graphics device, pointer and keyboard input, the
/// system clipboard, sound output where the machine has one, and focus, pause and screen size
/// reported to the player. Create it on the main thread before the player; dispose it after.
/// </summary>
public sealed class DesktopBackend : IPlayerBackend, IDisposable
{
    private readonly RaylibInput input = new();
    private readonly AudioDevice audio;
    private readonly RaylibAudioOutput? sound;
    private readonly IAudioOutput silence = new SilentAudioOutput();
    private bool disposed;

    /// <summary>
    /// Opens the window, the GPU device and the sound output; frames read a real clock unless given
    /// one (a <see cref="ManualClock"/> in tests). Throws <see cref="InvalidOperationException"/>
    /// when no window can be opened (no display).
    /// </summary>
    public DesktopBackend(DesktopWindowSettings settings, ApplicationFacts? facts = null, IFrameClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Facts = facts ?? ApplicationFacts.Default;
        Clock = clock ?? new RealClock();
        using (var display = DisplayConnection.TryOpen(out var problem) ?? throw new InvalidOperationException($"The window cannot be opened: {problem}."))
        {
            RaylibLog.Install();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetWindowMinSize(settings.MinWidth, settings.MinHeight);
        Raylib.SetTargetFPS(60);
        // Escape belongs to the game; only the window's close button ends the app.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.IconPath is { } icon) SetIcon(icon);

        Device = new RaylibGraphicsDevice();
        audio = AudioDevice.Open();
        if (audio.IsOpen) sound = new RaylibAudioOutput();
    }

    /// <summary>The GPU graphics device.</summary>
    public RaylibGraphicsDevice Device { get; }

    /// <summary>Whether sound can be played on this machine.</summary>
    public bool HasSound => audio.IsOpen;

    public IFrameClock Clock { get; }

    public IGraphicsDevice Graphics => Device;

    public IAudioOutput Audio => sound ?? silence;

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    public ApplicationFacts Facts { get; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Attach(Player player) => ReportWindow(player);

    public void PollInput(Player player)
    {
        ReportWindow(player);
        input.Poll(player.Input);
    }

    public void Render(Player player)
    {
        Camera.RenderScreen();
        Device.Present();
    }

    /// <summary>The last complete frame as a new readable texture.</summary>
    public Engine.Graphics.Texture2D CaptureScreenshot()
    {
        var shot = new Engine.Graphics.Texture2D(Screen.Width, Screen.Height);
        var pixels = new Color32[shot.Width * shot.Height];
        Device.ReadPixels(null, new RectInt(0, 0, shot.Width, shot.Height), pixels);
        shot.SetPixels32(pixels);
        shot.Apply();
        return shot;
    }

    /// <summary>Closes the sound output and the window and frees what the GPU holds.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        sound?.Dispose();
        audio.Dispose();
        Device.Dispose();
        Raylib.CloseWindow();
    }

    private static void ReportWindow(Player player)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // A minimised window reports no size; the layout keeps the last real one.
        if (width > 0 && height > 0) player.Screen.SetSize(width, height);
        player.Application.SetFocus(Raylib.IsWindowFocused());
        player.Application.SetPaused(Raylib.IsWindowMinimized());
    }

    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"The window icon \"{path}\" does not exist.");
            return;
        }
        var image = Raylib.LoadImage(path);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
