namespace Engine.Loop.Routines;

/// <summary>
/// An operation that finishes later (a web request, a scene load). Yield it from a frame
/// routine to resume in the first routine pass after it is done; or await it.
/// </summary>
public abstract class AsyncOperation : IFrameWait
{
    private Action<AsyncOperation>? completed;
    private volatile bool isDone;

    /// <summary>True once the operation has finished, successfully or not.</summary>
    public bool IsDone => isDone;

    /// <summary>Progress from 0 to 1.</summary>
    public virtual float Progress => isDone ? 1f : 0f;

    bool IFrameWait.KeepWaiting => !isDone;

    /// <summary>
    /// Raised on the main thread when the operation finishes; a handler added after that runs at once.
    /// </summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (isDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/>; call on the main thread.</summary>
    protected void Finish()
    {
        if (isDone) return;
        isDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    /// <summary>Lets async code write <c>await operation;</c>; it resumes on the main thread.</summary>
    public AsyncOperationAwaiter GetAwaiter() => new(this);
}
