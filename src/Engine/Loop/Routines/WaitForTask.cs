namespace Engine.Loop.Routines;

/// <summary>Yield from a frame routine to resume once the task has finished (in any state).</summary>
public sealed class WaitForTask(Task task) : IFrameWait
{
    /// <summary>The task waited for.</summary>
    public Task Task { get; } = task;

    /// <summary>True until the task has completed (in any way).</summary>
    public bool KeepWaiting => !Task.IsCompleted;
}
