using System.Collections.Concurrent;
using Engine.Loop.Timing;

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
    private readonly WakeSignal wake = new();
    // Made once: the frame loop rests every frame, and a delegate made per rest would allocate each time.
    private readonly Func<double> secondsToWake;

    internal MainThreadContext(int threadId, Action<Exception> onError, IFrameClock clock, Func<double> nextWakeTime)
    {
        this.threadId = threadId;
        this.onError = onError;
        secondsToWake = () => nextWakeTime() - clock.Seconds;
    }

    /// <summary>Whether the calling thread is the main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == threadId;

    /// <summary>Number of continuations waiting for the next pass.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Queues the callback for the next continuation pass, from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>
    /// Queues the callback as <see cref="Post"/> does and ends the frame loop's rest between frames, so
    /// the next frame runs it at once: for completions that a routine waits on, such as a request's end.
    /// </summary>
    public void PostAndWake(SendOrPostCallback d, object? state)
    {
        Post(d, state);
        wake.Raise();
    }

    /// <summary>
    /// Rests the calling thread (the frame loop, between frames) up to <paramref name="longest"/>, or until
    /// <see cref="PostAndWake"/> queues a callback, or, on the main thread, until a routine's seconds wait that
    /// wakes the frame loop (<see cref="Routines.WaitForSeconds.WakesFrameLoop"/>) is over on the frame clock;
    /// true when woken early. Backends pace their frames with it.
    /// </summary>
    public bool Rest(TimeSpan longest) => wake.Rest(longest, IsMainThread ? secondsToWake : static () => double.PositiveInfinity);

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
    /// <returns>How many ran.</returns>
    internal int RunPending()
    {
        var ran = 0;
        for (var remaining = queue.Count; remaining > 0 && queue.TryDequeue(out var item); remaining--)
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
        return ran;
    }
}
