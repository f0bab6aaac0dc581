namespace Engine.Loop.Routines;

/// <summary>
/// Yield from a frame routine to resume once the task has finished (in any state). The task's end
/// wakes the frame loop's rest between frames, so the routine goes on in the frame that follows at once.
/// </summary>
public sealed class WaitForTask : IFrameWait
{
    /// <summary>Waits for <paramref name="task"/>.</summary>
    public WaitForTask(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        Task = task;
        if (task.IsCompleted || Player.CurrentOrNull?.MainThreadContext is not { } mainThread) return;
        task.ContinueWith(_ => mainThread.PostAndWake(static _ => { }, null), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The task waited for.</summary>
    public Task Task { get; }

    /// <summary>True until the task has completed (in any way).</summary>
    public bool KeepWaiting => !Task.IsCompleted;
}
