using System.Collections.Concurrent;

namespace ZANDREL.Remote.Tests;

/// <summary>
/// A thread with a posting context of its own, standing in for a main thread: steps started on it
/// resume on it. Each posted item is one pass; <see cref="Pass"/> tells callbacks which one they ran in.
/// </summary>
internal sealed class PostingThread : IDisposable
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> work = new();
    private readonly Thread thread;

    public PostingThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "posting thread" };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    /// <summary>Number of the item being run; read it on this thread.</summary>
    public int Pass { get; private set; }

    /// <summary>Starts <paramref name="step"/> on this thread; the task ends when the step ends.</summary>
    public Task Start(Func<Task> step)
    {
        var started = new TaskCompletionSource<Task>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add((_ => started.SetResult(step()), null));
        return started.Task.Unwrap();
    }

    /// <summary>Runs <paramref name="action"/> on this thread and waits for it.</summary>
    public Task Invoke(Action action) => Start(() =>
    {
        action();
        return Task.CompletedTask;
    });

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join();
    }

    private void Run()
    {
        SynchronizationContext.SetSynchronizationContext(new Context(this));
        foreach (var (callback, state) in work.GetConsumingEnumerable())
        {
            Pass++;
            callback(state);
        }
    }

    private sealed class Context(PostingThread owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
            try
            {
                owner.work.Add((d, state));
            }
            catch (InvalidOperationException)
            {
                // Steps still in flight when a test ends post after the thread has stopped; they are dropped.
            }
        }

        public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

        public override SynchronizationContext CreateCopy() => this;
    }
}
