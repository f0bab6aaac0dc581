using System.Runtime.CompilerServices;

namespace Engine.Loop.Routines;

/// <summary>Awaiter of an <see cref="AsyncOperation"/>; continuations run where Completed is raised (the main thread).</summary>
public readonly struct AsyncOperationAwaiter(AsyncOperation operation) : INotifyCompletion
{
    public bool IsCompleted => operation.IsDone;

    public void OnCompleted(Action continuation) => operation.Completed += _ => continuation();

    public void GetResult()
    {
    }
}
