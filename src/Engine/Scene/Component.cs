using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// A behaviour attached to a node. Override the hooks you need; each runs on the main thread:
/// <see cref="OnCreate"/> when added, <see cref="OnEnable"/> / <see cref="OnDisable"/> when the
/// component becomes active and enabled or stops being so, <see cref="OnStart"/> before its
/// first <see cref="OnUpdate"/>, <see cref="OnUpdate"/> once per frame, <see cref="OnDestroy"/>
/// when destroyed, and the application's focus, pause and quit hooks.
/// </summary>
public abstract class Component : EngineObject
{
    private static readonly ConcurrentDictionary<Type, bool> UpdatesByType = new();

    private Node? node;
    private bool enabled = true;
    private bool destroying;

    // The component that stands on a node for this (script) component; linked by the scripting layer
    // before the object's constructor runs, so no initialiser here.
    private Component? carrier;
    private Component? updateTarget;
    // The node that code of this component sees: its own, or the carrier's. One field read, small
    // enough to inline into script code too.
    private Node? carrierNode;

    /// <summary>The node that carries this component.</summary>
    public Node Node => carrierNode ?? ResolveNode();

    /// <summary>Whether the component is attached to a node.</summary>
    public bool IsAttached => carrier?.IsAttached ?? node is not null;

    /// <summary>The component's own enabled flag; a disabled component gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => carrier?.Enabled ?? enabled;
        set
        {
            if (carrier is not null)
            {
                carrier.Enabled = value;
                return;
            }
            if (enabled == value) return;
            enabled = value;
            if (node is not null) RefreshEnabledState();
        }
    }

    /// <summary>True when enabled, on an active node, and not destroyed.</summary>
    public bool IsActiveAndEnabled => carrier?.IsActiveAndEnabled ?? (enabled && node is not null && node.ActiveInHierarchy && !IsDestroyed);

    private bool isRunning;
    private bool hasStarted;

    internal bool IsRunning
    {
        get => isRunning;
        private set
        {
            isRunning = value;
            SyncUpdateState();
        }
    }

    internal bool HasStarted
    {
        get => hasStarted;
        set
        {
            hasStarted = value;
            SyncUpdateState();
        }
    }

    // Kept on the component whose hook the update pass runs (see UpdateTarget), so the pass reads one object per entry.
    internal bool UpdateReady { get; private set; }

    internal bool UpdateRetired { get; private set; }

    /// <summary>True when the component's type overrides <see cref="OnUpdate"/>.</summary>
    internal bool WantsUpdate => UpdatesByType.GetOrAdd(GetType(), OverridesUpdate);

    /// <summary>The component that stands on a node for this one: itself, or the carrier it is linked to.</summary>
    internal override EngineObject Carrier => (EngineObject?)carrier ?? this;

    /// <summary>The node's name and the component's type, or the type alone when detached.</summary>
    public override string ToString() => IsAttached ? $"{Node.Name} ({GetType().Name})" : GetType().Name;

    /// <summary>Runs once, when the component is added to a node, before the add returns.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Runs once, in the first frame in which the component is active and enabled, before its first update.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Runs once per frame while the component is active and enabled.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Runs when the component becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs when the component stops being active and enabled.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs when the component or its node is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs when the application gains (true) or loses (false) focus.</summary>
    protected virtual void OnFocus(bool focused)
    {
    }

    /// <summary>Runs when the application is paused (true) or resumed (false).</summary>
    protected virtual void OnPause(bool paused)
    {
    }

    /// <summary>Runs once when the application quits.</summary>
    protected virtual void OnQuit()
    {
    }

    internal void InvokeStart() => OnStart();

    /// <summary>The component whose per-frame hook the player runs for this one: itself, or the one it forwards to.</summary>
    internal Component UpdateTarget => updateTarget ?? this;

    internal void InvokeUpdate() => OnUpdate();

    /// <summary>
    /// Has the player run <paramref name="target"/>'s per-frame hook in place of this component's own,
    /// while this component is active and enabled: a wrapper standing on a node for a script component
    /// hands its frames to the script object this way, with no call of its own in between.
    /// </summary>
    protected void ForwardUpdatesTo(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        UpdateReady = false;
        updateTarget = target;
        Loop.Player.Current.RetargetUpdates(this, target);
        SyncUpdateState();
    }

    private void SyncUpdateState() => UpdateTarget.UpdateReady = isRunning && hasStarted;

    internal void InvokeFocus(bool focused) => OnFocus(focused);

    internal void InvokePause(bool paused) => OnPause(paused);

    internal void InvokeQuit() => OnQuit();

    /// <summary>Makes this (script) component act through the component that stands for it on a node.</summary>
    internal void LinkCarrier(Component linked)
    {
        if (node is not null) throw new InvalidOperationException($"{GetType().Name} is attached to a node itself.");
        carrier = linked;
        // A component never moves to another node, so the carrier's node (if it has one yet) is final.
        carrierNode = linked.node;
    }

    internal void AttachTo(Node owner)
    {
        if (node is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to \"{node.Name}\".");
        if (IsDestroyed) throw new InvalidOperationException($"A destroyed {GetType().Name} cannot be attached.");
        node = owner;
        carrierNode = owner;
    }

    internal void RunCreate()
    {
        OnCreate();
        RefreshEnabledState();
    }

    /// <summary>Runs the enable or disable hook when the active-and-enabled state changed.</summary>
    internal void RefreshEnabledState()
    {
        var shouldRun = IsActiveAndEnabled && !destroying;
        if (shouldRun == IsRunning) return;
        IsRunning = shouldRun;
        if (shouldRun)
        {
            if (!HasStarted) Loop.Player.Current.ScheduleStart(this);
            OnEnable();
        }
        else
        {
            OnDisable();
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed || destroying) return;
        RunDestroyHooks();
        node?.RemoveComponent(this);
        MarkDestroyed();
    }

    internal void RunDestroyHooks()
    {
        if (destroying) return;
        destroying = true;
        if (this is Behaviour behaviour) behaviour.StopAllRoutines();
        if (IsRunning)
        {
            IsRunning = false;
            OnDisable();
        }
        OnDestroy();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
        IsRunning = false;
        UpdateTarget.UpdateRetired = true;
    }

    // Only a carrier made apart from any node ends up here, or a component not attached yet.
    private Node ResolveNode()
    {
        var standing = carrier ?? this;
        return standing.node ?? throw standing.NotAttached();
    }

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to a node.");

    private static bool OverridesUpdate(Type type)
    {
        var method = type.GetMethod(nameof(OnUpdate), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
