using System.Collections;
using Engine.Scene;

namespace Engine.Loop.Routines;

/// <summary>
/// Handle of a running frame routine. Yield it from another routine to wait for its end.
/// </summary>
public sealed class Routine : IFrameWait
{
    // The routines that yielded this one, so its end can resume them at once.
    private List<Routine>? waiters;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The component the routine runs on.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    bool IFrameWait.KeepWaiting => !IsDone;

    internal IEnumerator Body { get; }

    internal WaitKind Wait { get; set; }

    internal int ResumeFrame { get; set; }

    internal double ResumeTime { get; set; }

    /// <summary>Whether the frame loop's rest ends at <see cref="ResumeTime"/> (a seconds wait that wakes it).</summary>
    internal bool WakesAtResumeTime { get; set; }

    internal IFrameWait? Awaited { get; set; }

    internal void AddWaiter(Routine waiter)
    {
        if (!IsDone) (waiters ??= []).Add(waiter);
    }

    internal List<Routine>? TakeWaiters()
    {
        var taken = waiters;
        waiters = null;
        return taken;
    }

    internal void Stop()
    {
        if (IsDone) return;
        Finish();
        (Body as IDisposable)?.Dispose();
    }

    internal void Finish()
    {
        IsDone = true;
        Awaited = null;
        Owner.Forget(this);
    }

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Awaitable,
    }
}
