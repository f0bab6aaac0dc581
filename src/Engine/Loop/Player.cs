using Engine.App;
using Engine.Audio;
using Engine.Graphics;
using Engine.Input;
using Engine.Loop.Routines;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace Engine.Loop;

/// <summary>
/// The engine player: owns the scenes and runs the frame loop on the thread that created it.
/// Each frame: read the clock; poll input; first-frame hooks, then per-frame hooks; resume
/// routines; run posted continuations; render; resume end-of-frame waits; carry out deferred
/// destroys and scene loads. Creating a player makes it the current one. The player owns the
/// engine's services (clock, frame time, screen, graphics, sound, input, clipboard, application
/// facts and run state, preferences), taken from its backend, and its world: the render state and
/// the UI lists. The static engine classes that script code calls read them from the running player.
/// </summary>
public sealed class Player : IDisposable
{
    private static Player? current;

    private readonly SynchronizationContext? previousContext;
    private readonly List<Component> updatable = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<EngineObject> pendingDestroy = [];
    private readonly List<Action> beforeFirstScene = [];
    private readonly IPlayerBackend backend;
    private readonly Lock preferencesGate = new();
    private PreferenceStore? preferences;
    private bool inFrame;
    private bool firstSceneHooksRan;
    private bool disposed;

    /// <summary>Creates a headless player on the given clock (a <see cref="Timing.ManualClock"/> in tests).</summary>
    public Player(IFrameClock clock, ApplicationFacts? facts = null)
        : this(new HeadlessBackend(clock, facts))
    {
    }

    /// <summary>Creates the player on a backend; without one it runs headless on a real clock.</summary>
    public Player(IPlayerBackend? backend = null)
    {
        this.backend = backend ?? new HeadlessBackend();
        Routines = new RoutineScheduler(ReportException);
        MainThreadContext = new MainThreadContext(Environment.CurrentManagedThreadId, ReportException, this.backend.Clock, Routines.NextWakeTime);
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext);

        current = this;
        Timing.Time.Show(Time);
        Application.FocusChanged += focused => Broadcast(c => c.InvokeFocus(focused));
        Application.PauseChanged += paused => Broadcast(c => c.InvokePause(paused));
        Application.Quitting += () => Broadcast(c => c.InvokeQuit());
        Scenes = new SceneManager();
        this.backend.Attach(this);
    }

    /// <summary>The running player.</summary>
    public static Player Current => current ?? throw new InvalidOperationException("No player is running: create an Engine.Loop.Player first.");

    /// <summary>Whether a player is running.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>The running player, or null.</summary>
    internal static Player? CurrentOrNull => current;

    /// <summary>The clock the frames are timed by: the backend's.</summary>
    public IFrameClock Clock => backend.Clock;

    /// <summary>This frame's clock readings (what <see cref="Timing.Time"/> shows).</summary>
    public FrameTime Time { get; } = new();

    /// <summary>The screen size (what <see cref="Graphics.Screen"/> shows); the backend sets it.</summary>
    public ScreenSize Screen { get; } = new();

    /// <summary>The active render target, the temporary targets and the enabled cameras (what <see cref="RenderTexture"/> and <see cref="Camera"/> show).</summary>
    public RenderState Rendering { get; } = new();

    /// <summary>The enabled canvases, the event systems and the shown dialogs (what <see cref="Canvas"/>, <see cref="UI.Events.EventSystem"/> and <see cref="UI.Widgets.Dialog"/> show).</summary>
    public UIState UI { get; } = new();

    /// <summary>The backend's graphics device (what <see cref="Graphics.Rendering.Device"/> shows).</summary>
    public IGraphicsDevice Graphics => backend.Graphics;

    /// <summary>The backend's sound output (what <see cref="AudioOutput.Current"/> shows).</summary>
    public IAudioOutput Audio => backend.Audio;

    /// <summary>The backend's clipboard.</summary>
    public IClipboard Clipboard => backend.Clipboard;

    /// <summary>The application's facts, from the backend.</summary>
    public ApplicationFacts Facts => backend.Facts;

    /// <summary>Focus, pause, the sleep setting and the quit request of this run.</summary>
    public ApplicationState Application { get; } = new();

    /// <summary>The preference store in the facts' persistent data directory, opened on first use (a damaged file moved aside) and closed with the player.</summary>
    public PreferenceStore Preferences
    {
        get
        {
            lock (preferencesGate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                if (preferences is null)
                {
                    Directory.CreateDirectory(Facts.PersistentDataPath);
                    preferences = DamagedStore.OpenOrReplace(Path.Combine(Facts.PersistentDataPath, Storage.Preferences.FileName));
                }
                return preferences;
            }
        }
    }

    /// <summary>The clock when it is a manual one; null with a real clock.</summary>
    public ManualClock? ManualClock => Clock as ManualClock;

    /// <summary>The scene manager: registered scenes, loads and the loaded scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The posting context of the main thread; installed on the creating thread.</summary>
    public MainThreadContext MainThreadContext { get; }

    /// <summary>This frame's pointer, wheel and keyboard input, filled by the backend's poll (or by tests between frames).</summary>
    public InputState Input { get; } = new();

    /// <summary>Raised in frame step 2, after the backend polled input: the event system delivers pointer events here.</summary>
    public event Action? InputPhase;

    /// <summary>Raised for every exception that a hook, routine or continuation let escape during a frame (also logged).</summary>
    public event Action<Exception>? ExceptionRaised;

    internal RoutineScheduler Routines { get; }

    /// <summary>Number of frame routines that have not ended.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>Adds a hook that runs once, before the first scene load is carried out.</summary>
    public void AddBeforeFirstSceneLoadHook(Action hook) => beforeFirstScene.Add(hook);

    /// <summary>Moves the manual clock forward by <paramref name="deltaSeconds"/> and runs exactly one frame.</summary>
    public void Step(double deltaSeconds)
    {
        var manual = ManualClock ?? throw new InvalidOperationException("Step needs a player made with a ManualClock.");
        manual.Advance(deltaSeconds);
        RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each on the manual clock.</summary>
    public void Step(double deltaSeconds, int frames)
    {
        for (var i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Runs frames until the application quits; the backend paces them.</summary>
    public void Run()
    {
        while (!Application.IsQuitting) RunFrame();
    }

    /// <summary>Runs one frame at the clock's current time.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!MainThreadContext.IsMainThread) throw new InvalidOperationException("The frame loop runs on the thread that created the player.");
        if (inFrame) throw new InvalidOperationException("A frame is already running.");
        inFrame = true;
        // Whatever context the caller's thread had (a test runner installs its own), code run by
        // the frame posts its continuations to the frame loop.
        var callerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext);
        try
        {
            BeginFrame();
            RunBetweenFrameRequests();
            backend.PollInput(this);
            Guard(InputPhase);
            RunStarts();
            RunUpdates();
            Routines.RunPass();
            // A completion that arrived since the last frame (a request's end) is seen by its routine in this frame.
            if (MainThreadContext.RunPending() > 0) Routines.RunPass();
            try { backend.Render(this); }
            catch (Exception e) { ReportException(e); }
            Routines.RunEndOfFramePass();
            RunPendingDestroys();
            Scenes.RunPendingLoads();
            Input.EndFrame();
            backend.EndFrame(this);
            if (backend.CloseRequested) Application.Quit();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(callerContext);
            inFrame = false;
        }
    }

    /// <summary>
    /// Destroys every node of the loaded scenes (their destroy hooks run), frees the pooled render
    /// targets, stops being the current player and gives the creating thread its previous posting
    /// context back.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        Scenes.DestroyAll();
        Rendering.ActiveTarget = null;
        Rendering.ClearTemporaryPool();
        lock (preferencesGate)
        {
            disposed = true;
            preferences?.Dispose();
            preferences = null;
        }
        if (current == this)
        {
            current = null;
            Timing.Time.Show(null);
        }
        if (SynchronizationContext.Current == MainThreadContext) SynchronizationContext.SetSynchronizationContext(previousContext);
    }

    internal void Register(Component component)
    {
        if (component.WantsUpdate) updatable.Add(component);
    }

    /// <summary>Puts <paramref name="target"/> in the update pass where <paramref name="carrier"/> stood (the carrier was registered last, as a rule).</summary>
    internal void RetargetUpdates(Component carrier, Component target)
    {
        var index = updatable.LastIndexOf(carrier);
        if (index >= 0) updatable[index] = target;
        else updatable.Add(target);
    }

    internal void ScheduleStart(Component component) => pendingStart.Add(component);

    internal void QueueDestroy(EngineObject target) => pendingDestroy.Add(target);

    /// <summary>Logs an exception that frame work let escape and raises <see cref="ExceptionRaised"/>; hooks, routines and continuations end up here.</summary>
    public void ReportException(Exception exception)
    {
        Log.Exception(exception);
        ExceptionRaised?.Invoke(exception);
    }

    private void BeginFrame()
    {
        Time.BeginFrame(Clock.Seconds);
        if (current == this) Timing.Time.Show(Time);
    }

    private void RunBetweenFrameRequests()
    {
        if (!firstSceneHooksRan)
        {
            firstSceneHooksRan = true;
            foreach (var hook in beforeFirstScene) Guard(hook);
        }
        if (Scenes.HasPendingLoads) Scenes.RunPendingLoads();
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var starting = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var component in starting)
        {
            if (component.HasStarted || !component.IsRunning) continue;
            component.HasStarted = true;
            try { component.InvokeStart(); }
            catch (Exception e) { ReportException(e); }
        }
    }

    private void RunUpdates()
    {
        var count = updatable.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var component = updatable[read];
            if (component.UpdateRetired) continue;
            // In the steady state nothing moves: no store, so no array type check per component.
            if (write != read) updatable[write] = component;
            write++;
            if (!component.UpdateReady) continue;
            try { component.InvokeUpdate(); }
            catch (Exception e) { ReportException(e); }
        }
        // Components added during the pass were appended after the snapshot; keep them.
        var added = updatable.Count - count;
        for (var i = 0; i < added; i++) updatable[write + i] = updatable[count + i];
        updatable.RemoveRange(write + added, updatable.Count - write - added);
    }

    private void RunPendingDestroys()
    {
        // Destroy hooks may ask for more destroys; those are carried out in this pass too.
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            try { pendingDestroy[i].DestroyNow(); }
            catch (Exception e) { ReportException(e); }
        }
        pendingDestroy.Clear();
    }

    private void Broadcast(Action<Component> hook)
    {
        foreach (var component in Scenes.FindComponents<Component>(includeInactive: false))
        {
            if (!component.IsRunning) continue;
            try { hook(component); }
            catch (Exception e) { ReportException(e); }
        }
    }

    private void Guard(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { ReportException(e); }
    }
}
