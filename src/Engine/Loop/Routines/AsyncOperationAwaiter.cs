using System.Runtime.CompilerServices;

namespace Engine.Loop.Routines;

/// <summary>Awaiter of an <see cref="AsyncOperation"/>; continuations run where Completed is raised (the main thread).</summary>
public readonly struct AsyncOperationAwaiter(AsyncOperation operation) : INotifyCompletion
{
    /// <summary>Whether the operation is done.</summary>
    public bool IsCompleted => operation.IsDone;

    /// <summary>Runs <paramref name="continuation"/> when the operation completes.</summary>
    public void OnCompleted(Action continuation) => operation.Completed += _ => continuation();

    /// <summary>Ends the await; an operation has no result.</summary>
    public void GetResult()
    {
    }
}
