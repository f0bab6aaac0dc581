using Engine.App;
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Desktop.Graphics;
using Engine.Desktop.Input;
using Engine.Desktop.Platform;
using Engine.Desktop.Window;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>
/// The desktop window on SDL3 as the player's backend: a resizable window paced at 60 frames per
/// second (fewer while unfocused or minimised), the GPU graphics device, which shows a frame only
/// when it differs from the one on the window (redrawn when the window lost its content, and every
/// second), every pointer, wheel, key and text event in order from SDL's queue, the system
/// clipboard, sound output where the machine has one, the screen kept awake while the sleep setting
/// says so, and focus, pause and screen size reported to the player. Create it on the main thread
/// before the player; dispose it after.
/// </summary>
public sealed class DesktopBackend : IPlayerBackend, IDisposable
{
    /// <summary>Frames per second while the window has the focus.</summary>
    public const int FrameRate = 60;

    /// <summary>Frames per second while the window is unfocused or minimised and the game runs in the background.</summary>
    public const int BackgroundFrameRate = 20;

    /// <summary>Frames per second while the game is paused in the background (it does not run in the background).</summary>
    public const int PausedFrameRate = 5;

    // The end of a frame's rest left to SDL's precise delay; the rest before it can be woken.
    private static readonly TimeSpan PreciseTail = TimeSpan.FromMilliseconds(2);

    private readonly SdlVideo video;
    private readonly SdlWindow window;
    private readonly WindowState state;
    private readonly EventQueue events;
    private readonly InputMethod inputMethod;
    private readonly ScreenAwake screenAwake = new();
    private readonly AudioDevice audio;
    private readonly SdlAudioOutput? sound;
    private readonly IAudioOutput silence = new SilentAudioOutput();
    private readonly RealClock wallClock = new();
    private readonly FramePacer pacer;
    private readonly double refreshSeconds;
    private int frameRate = FrameRate;
    private double nextRefresh;
    private (bool Focused, bool Minimised)? reported;
    private MainThreadContext? mainThread;
    private bool disposed;

    /// <summary>
    /// Opens the window, the GPU device and the sound output; frames read a real clock unless given
    /// one (a <see cref="ManualClock"/> in tests). Throws <see cref="InvalidOperationException"/>
    /// when no window can be opened, saying why (no display, a system library to install).
    /// </summary>
    public DesktopBackend(DesktopWindowSettings settings, ApplicationFacts? facts = null, IFrameClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        refreshSeconds = settings.RefreshSeconds;
        Facts = facts ?? ApplicationFacts.Default;
        Clock = clock ?? new RealClock();
        video = SdlVideo.Start(Facts);
        try
        {
            InputMethod.ShowCompositionInTheApp();
            window = new SdlWindow(settings);
            Device = OpenDevice(window);
        }
        catch
        {
            video.Dispose();
            throw;
        }
        Log.Info($"The window draws through SDL's {Device.RendererName} renderer.");
        state = new WindowState(window.HasInputFocus, window.IsMinimised);
        inputMethod = new InputMethod(window);
        events = new EventQueue(
        [
            new PointerMotionEvents(() => window.PixelDensity),
            new PointerButtonEvents(() => window.PixelDensity),
            new WheelEvents(() => window.PixelDensity),
            new PointerPresenceEvents(),
            new KeyEvents(),
            new FullscreenKeyEvents(window),
            new TextInputEvents(),
            inputMethod,
            new WindowStateEvents(state),
            new CloseEvents(state),
        ]);
        // Frames are paced here: a frame that shows nothing new is not drawn, and still waits its turn.
        pacer = new FramePacer(wallClock, Pause);
        audio = AudioDevice.Open();
        if (audio.IsOpen) sound = new SdlAudioOutput(audio);
    }

    /// <summary>The GPU graphics device.</summary>
    public SdlGraphicsDevice Device { get; }

    /// <summary>Whether sound can be played on this machine.</summary>
    public bool HasSound => audio.IsOpen;

    public IFrameClock Clock { get; }

    public IGraphicsDevice Graphics => Device;

    public IAudioOutput Audio => sound ?? silence;

    public IClipboard Clipboard { get; } = new SdlClipboard();

    public ApplicationFacts Facts { get; }

    public bool CloseRequested => state.CloseRequested;

    /// <summary>Whether the window covers its display, borderless (F11 or Alt+Enter switch).</summary>
    public bool IsFullscreen => window.IsFullscreen;

    /// <summary>The frames per second the window is paced at now.</summary>
    public int CurrentFrameRate => frameRate;

    public void Attach(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        mainThread = player.MainThreadContext;
        player.Input.SetPointerPresent(window.HasPointer);
        ReportWindow(player);
    }

    public void PollInput(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // The last frame is shown here rather than at the end of its render, so that end-of-frame
        // code can still read it back from the window's back buffer.
        Device.Present();
        pacer.Wait(frameRate);
        window.Refresh();
        events.Drain(player.Input);
        if (state.TakeContentLost() || wallClock.Seconds >= nextRefresh)
        {
            Device.Redraw();
            nextRefresh = wallClock.Seconds + refreshSeconds;
        }
        var background = ReportWindow(player);
        var run = player.Application;
        frameRate = !background ? FrameRate : run.RunInBackground ? BackgroundFrameRate : PausedFrameRate;
        screenAwake.Follow(run.SleepTimeout);
    }

    /// <summary>Switches between the window and borderless full screen on its display, as F11 and Alt+Enter do.</summary>
    public void ToggleFullscreen() => window.ToggleFullscreen();

    /// <summary>Sets the window's size (in points), as a user dragging its border would.</summary>
    internal void ResizeWindow(int width, int height) => window.Resize(width, height);

    public void Render(Player player) => Camera.RenderScreen();

    /// <summary>
    /// Has the input method follow the frame's text field, its caret as this frame placed it (the
    /// window waits for its frame's time before it takes the next frame's events).
    /// </summary>
    public void EndFrame(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        inputMethod.Follow(player.Input.TextInput);
    }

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
        screenAwake.Dispose();
        Device.Dispose();
        window.Dispose();
        video.Dispose();
    }

    // The coarse part of the rest ends early when a completion is posted (its frame then runs at once);
    // SDL's precise delay keeps the last stretch of an undisturbed rest on time.
    private void Pause(TimeSpan wait)
    {
        var end = wallClock.Seconds + wait.TotalSeconds;
        if (mainThread is not null && wait > PreciseTail && mainThread.Rest(wait - PreciseTail)) return;
        var rest = end - wallClock.Seconds;
        if (rest > 0) SDL_DelayPrecise((ulong)(rest * 1e9));
    }

    private static unsafe SdlGraphicsDevice OpenDevice(SdlWindow window)
    {
        try
        {
            return SdlGraphicsDevice.Create(window.Handle);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reports the window's size, content scale, focus and pause to the player; true while it is in
    /// the background. A change of focus or minimisation has the next frame drawn.
    /// </summary>
    private bool ReportWindow(Player player)
    {
        var (width, height) = window.PixelSize;
        // A minimised window may report no size; the layout keeps the last real one.
        if (width > 0 && height > 0) player.Screen.SetSize(width, height);
        player.Screen.SetContentScale(window.DisplayScale);
        if (reported != (state.Focused, state.Minimised)) Device.Redraw();
        reported = (state.Focused, state.Minimised);
        var run = player.Application;
        run.SetFocus(state.Focused);
        var background = !state.Focused || state.Minimised;
        run.SetPaused(state.Minimised || background && !run.RunInBackground);
        return background;
    }
}
