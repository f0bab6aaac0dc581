using Engine.App;
using Engine.Input;
using Engine.Scene;

namespace Engine.Loop;

/// <summary>
/// The engine player: owns the scenes and runs the frame loop on the thread that created it.
/// Each frame: read the clock; poll input; first-frame hooks, then per-frame hooks; resume
/// routines; run posted continuations; render; resume end-of-frame waits; carry out deferred
/// destroys and scene loads. Creating a player makes it the current one.
/// </summary>
public sealed class Player : IDisposable
{
    private static Player? current;

    private readonly SynchronizationContext? previousContext;
    private readonly List<Component> updatable = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<EngineObject> pendingDestroy = [];
    private readonly List<Action> beforeFirstScene = [];
    private readonly IPlayerBackend? backend;
    private bool inFrame;
    private bool firstSceneHooksRan;
    private bool disposed;

    /// <summary>Creates the player with a real clock, or with the given one (a <see cref="Loop.ManualClock"/> in tests).</summary>
    public Player(IFrameClock? clock = null, IPlayerBackend? backend = null)
    {
        Clock = clock ?? new RealClock();
        this.backend = backend;
        MainThreadContext = new MainThreadContext(Environment.CurrentManagedThreadId, ReportException);
        Routines = new RoutineScheduler(ReportException);
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext);

        current = this;
        Time.Reset();
        Application.ResetRunState();
        Application.FocusChanged += focused => Broadcast(c => c.InvokeFocus(focused));
        Application.PauseChanged += paused => Broadcast(c => c.InvokePause(paused));
        Application.Quitting += () => Broadcast(c => c.InvokeQuit());
        Scenes = new SceneManager();
    }

    /// <summary>The running player.</summary>
    public static Player Current => current ?? throw new InvalidOperationException("No player is running: create an Engine.Loop.Player first.");

    /// <summary>Whether a player is running.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>The clock the frames are timed by.</summary>
    public IFrameClock Clock { get; }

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

    /// <summary>Runs frames until the application quits, pacing headless runs at 60 frames per second.</summary>
    public void Run()
    {
        const double frameSeconds = 1.0 / 60.0;
        var realClock = new RealClock();
        while (!Application.IsQuitting)
        {
            var frameStart = realClock.Seconds;
            RunFrame();
            if (backend is null)
            {
                var rest = frameSeconds - (realClock.Seconds - frameStart);
                if (rest > 0) Thread.Sleep(TimeSpan.FromSeconds(rest));
            }
        }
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
            backend?.PollInput(this);
            Guard(InputPhase);
            RunStarts();
            RunUpdates();
            Routines.RunPass();
            MainThreadContext.RunPending();
            if (backend is not null) Guard(() => backend.Render(this));
            Routines.RunEndOfFramePass();
            RunPendingDestroys();
            Scenes.RunPendingLoads();
            Input.EndFrame();
            if (backend is { CloseRequested: true }) Application.Quit();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(callerContext);
            inFrame = false;
        }
    }

    /// <summary>
    /// Destroys every node of the loaded scenes (their destroy hooks run), stops being the current
    /// player and gives the creating thread its previous posting context back.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        Scenes.DestroyAll();
        disposed = true;
        if (current == this) current = null;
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
        var now = Clock.Seconds;
        Time.DeltaSeconds = (float)(now - Time.SecondsPrecise);
        Time.SecondsPrecise = now;
        Time.FrameCount++;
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
