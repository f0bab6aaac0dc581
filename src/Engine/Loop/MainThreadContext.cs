using System.Collections.Concurrent;

namespace Engine.Loop;

/// <summary>
/// The main thread's posting context: continuations posted from any thread are queued and run
/// by the frame loop in its continuation pass, so <c>await</c> on the main thread resumes there.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly int threadId;
    private readonly Action<Exception> onError;

    internal MainThreadContext(int threadId, Action<Exception> onError)
    {
        this.threadId = threadId;
        this.onError = onError;
    }

    /// <summary>Whether the calling thread is the main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == threadId;

    /// <summary>Number of continuations waiting for the next pass.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Queues the callback for the next continuation pass, from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Runs at once on the main thread; from another thread, posts and waits for the pass to run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    /// <summary>The context itself: there is one queue for the main thread.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the continuations queued before this call. Ones posted while it runs wait for the
    /// next pass, so a continuation that posts itself cannot stall the frame.
    /// </summary>
    internal void RunPending()
    {
        for (var remaining = queue.Count; remaining > 0 && queue.TryDequeue(out var item); remaining--)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }
}
