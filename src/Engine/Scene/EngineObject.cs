namespace Engine.Scene;

/// <summary>
/// Base of nodes and components: something the player can destroy. A destroyed object stays a
/// valid reference but is no longer alive; test with <see cref="Liveness.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int destroyCount;

    private bool destroyed;
    private bool destroyPending;

    /// <summary>
    /// How many objects this process has destroyed: while it reads the same, every object found alive
    /// since is still alive (a pass over many objects may skip their liveness tests).
    /// </summary>
    public static int DestroyCount => Volatile.Read(ref destroyCount);

    /// <summary>True once the object has been destroyed (its destroy hooks have run).</summary>
    public bool IsDestroyed
    {
        get => Carrier.destroyed;
        private protected set
        {
            destroyed = value;
            if (value) Interlocked.Increment(ref destroyCount);
        }
    }

    /// <summary>True between a deferred <see cref="Destroy"/> request and the end of the frame.</summary>
    public bool IsDestroyPending
    {
        get => Carrier.destroyPending;
        internal set => destroyPending = value;
    }

    /// <summary>The object that stands for this one in the scene: itself, or the carrier of a script component.</summary>
    internal virtual EngineObject Carrier => this;

    /// <summary>Destroys a node (with its subtree) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        target = target?.Carrier;
        if (!target.IsAlive() || target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        Loop.Player.Current.QueueDestroy(target);
    }

    /// <summary>Destroys a node (with its subtree) or a component at once, running its destroy hooks.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        target = target?.Carrier;
        if (target.IsAlive()) target.DestroyNow();
    }

    internal abstract void DestroyNow();
}
