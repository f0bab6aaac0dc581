using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Input;
using Engine.Loop;
using Engine.Loop.Timing;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop window as the player's backend: a resizable window paced at 60 frames per second
/// (fewer while unfocused or minimised), the GPU graphics device, which shows a frame only when it
/// differs from the one on the window (redrawn when the window lost its content, and every second),
/// pointer and keyboard input, the system clipboard, sound output where the machine has one, the
/// screen kept awake while the sleep setting says so, and focus, pause and screen size reported
/// to the player. Create it on the main thread before the player; dispose it after.
/// </summary>
public sealed class DesktopBackend : IPlayerBackend, IDisposable
{
    /// <summary>Frames per second while the window has the focus.</summary>
    public const int FrameRate = 60;

    /// <summary>Frames per second while the window is unfocused or minimised and the game runs in the background.</summary>
    public const int BackgroundFrameRate = 20;

    /// <summary>Frames per second while the game is paused in the background (it does not run in the background).</summary>
    public const int PausedFrameRate = 5;

    private readonly RaylibInput input;
    private readonly ScreenAwake screenAwake = ScreenAwake.ForThisSystem();
    private readonly AudioDevice audio;
    private readonly RaylibAudioOutput? sound;
    private readonly IAudioOutput silence = new SilentAudioOutput();
    private readonly RealClock wallClock = new();
    private readonly FramePacer pacer;
    private readonly X11Exposures? exposures;
    private readonly double refreshSeconds;
    private int frameRate = FrameRate;
    private double nextRefresh;
    private (bool Focused, bool Minimised)? windowState;
    private bool disposed;

    /// <summary>
    /// Opens the window, the GPU device and the sound output; frames read a real clock unless given
    /// one (a <see cref="ManualClock"/> in tests). Throws <see cref="InvalidOperationException"/>
    /// when no window can be opened (no display).
    /// </summary>
    public DesktopBackend(DesktopWindowSettings settings, ApplicationFacts? facts = null, IFrameClock? clock = null)
        : this(settings, facts, clock, PointerEventSource.TryListen)
    {
    }

    /// <summary>The same, with the pointer event queue made by <paramref name="listenToPointer"/> once the window is open.</summary>
    internal DesktopBackend(DesktopWindowSettings settings, ApplicationFacts? facts, IFrameClock? clock, Func<IPointerEventSource?> listenToPointer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        refreshSeconds = settings.RefreshSeconds;
        Facts = facts ?? ApplicationFacts.Default;
        Clock = clock ?? new RealClock();
        using (var display = DisplayConnection.TryOpen(out var problem) ?? throw new InvalidOperationException($"The window cannot be opened: {problem}."))
        {
            RaylibLog.Install();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        // On a display with a content scale the window keeps its size in points (X11 and Windows do not scale it themselves).
        var scale = ContentScaleOfDisplay();
        if (scale > 1f) Raylib.SetWindowSize((int)(settings.Width * scale), (int)(settings.Height * scale));
        Raylib.SetWindowMinSize((int)(settings.MinWidth * scale), (int)(settings.MinHeight * scale));
        // Frames are paced here, not by raylib: a frame that shows nothing new is not drawn, and still waits its turn.
        pacer = new FramePacer(wallClock, PreciseSleep.For);
        // Escape belongs to the game; only the window's close button ends the app.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.IconPath is { } icon) SetIcon(icon);
        input = new RaylibInput(listenToPointer());
        exposures = X11Exposures.TryListen();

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

    /// <summary>
    /// Whether pointer presses and releases are queued between frames (on X11, Windows and macOS), so
    /// a click shorter than a frame still counts; false where the pointer is read once a frame.
    /// </summary>
    public bool QueuesPointerEvents => input.QueuesPointerEvents;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Attach(Player player) => ReportWindow(player);

    public void PollInput(Player player)
    {
        // The last frame is shown here rather than at the end of its render, so that end-of-frame
        // code can still read it back from the window's back buffer.
        Device.Present();
        pacer.Wait(frameRate);
        Raylib.PollInputEvents();
        if (exposures?.TakeExposed() == true || wallClock.Seconds >= nextRefresh)
        {
            Device.Redraw();
            nextRefresh = wallClock.Seconds + refreshSeconds;
        }
        var background = ReportWindow(player);
        var state = player.Application;
        frameRate = !background ? FrameRate : state.RunInBackground ? BackgroundFrameRate : PausedFrameRate;
        screenAwake.Follow(state.SleepTimeout);
        input.Poll(player.Input);
        var keys = player.Input;
        if (keys.WasKeyPressed(Key.F11) || keys.WasKeyPressed(Key.Enter) && (keys.IsKeyDown(Key.LeftAlt) || keys.IsKeyDown(Key.RightAlt))) ToggleFullscreen();
    }

    /// <summary>Whether the window covers its monitor, borderless (F11 or Alt+Enter switch).</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and borderless full screen on its monitor, as F11 and Alt+Enter do.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Render(Player player) => Camera.RenderScreen();

    /// <summary>Nothing to do: the window waits for its frame's time before it takes the next frame's events.</summary>
    public void EndFrame(Player player)
    {
    }

    /// <summary>The frames per second the window is paced at now.</summary>
    public int CurrentFrameRate => frameRate;

    /// <summary>The frame last rendered (rendered again off screen when it was already shown) as a new readable texture.</summary>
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
        input.Dispose();
        exposures?.Dispose();
        screenAwake.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Reports the window's size, content scale, focus and pause to the player; true while it is in
    /// the background. A change of focus or minimisation has the next frame drawn.
    /// </summary>
    private bool ReportWindow(Player player)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // A minimised window reports no size; the layout keeps the last real one.
        if (width > 0 && height > 0) player.Screen.SetSize(width, height);
        player.Screen.SetContentScale(ContentScaleOfDisplay());
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        if (windowState != (focused, minimised)) Device.Redraw();
        windowState = (focused, minimised);
        var state = player.Application;
        state.SetFocus(focused);
        var background = !focused || minimised;
        state.SetPaused(minimised || background && !state.RunInBackground);
        return background;
    }

    private static float ContentScaleOfDisplay()
    {
        // macOS measures the window, its framebuffer and the pointer in points and scales them to the display itself.
        if (OperatingSystem.IsMacOS()) return 1f;
        var scale = Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(scale) && scale > 0 ? scale : 1f;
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
