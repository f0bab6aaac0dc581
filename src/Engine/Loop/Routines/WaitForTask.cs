namespace Engine.Loop.Routines;

/// <summary>Yield from a frame routine to resume once the task has finished (in any state).</summary>
public sealed class WaitForTask(Task task) : IFrameWait
{
    public Task Task { get; } = task;

    public bool KeepWaiting => !Task.IsCompleted;
}
