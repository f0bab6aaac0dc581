using System.Diagnostics;
using Engine.Loop;

namespace TestKit;

/// <summary>
/// Running a player's frames until a condition holds. Real I/O and other threads complete in real
/// time, so every run is bounded in real time against hangs and says what it waited for when it gives up.
/// </summary>
public static class PlayerFrames
{
    /// <summary>How long a run waits by default.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Steps frames of <paramref name="frameSeconds"/> on the manual clock until <paramref name="done"/>
    /// holds (checked before each frame), giving other threads a turn between frames.
    /// </summary>
    public static void StepUntil(this Player player, Func<bool> done, double frameSeconds = 0.1, TimeSpan? patience = null, Func<string>? describe = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            GiveUpAfter(watch, patience, describe);
            player.Step(frameSeconds);
            Thread.Yield();
        }
    }

    /// <summary>
    /// Steps frames at the pace of the real clock (each moves the manual clock by the real time since the
    /// last) until <paramref name="done"/> holds; <paramref name="eachFrame"/> runs after every frame.
    /// </summary>
    public static void StepInRealTimeUntil(this Player player, Func<bool> done, TimeSpan? patience = null, Action? eachFrame = null, Func<string>? describe = null)
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!done())
        {
            GiveUpAfter(watch, patience, describe);
            var now = watch.Elapsed;
            player.Step(Math.Max((now - last).TotalSeconds, 1e-4));
            last = now;
            eachFrame?.Invoke();
        }
    }

    /// <summary>Steps frames at the pace of the real clock for <paramref name="span"/>.</summary>
    public static void StepInRealTimeFor(this Player player, TimeSpan span, Action? eachFrame = null)
    {
        var watch = Stopwatch.StartNew();
        player.StepInRealTimeUntil(() => watch.Elapsed >= span, span + Patience, eachFrame, () => $"{span.TotalSeconds} s of frames");
    }

    /// <summary>
    /// Runs frames without moving the clock (or through <paramref name="frame"/>) until <paramref name="done"/>
    /// holds, waiting between frames (a few milliseconds at most) for work posted to the main thread, such
    /// as network completions.
    /// </summary>
    public static void PumpUntil(this Player player, Func<bool> done, TimeSpan? patience = null, Func<string>? describe = null, Action? frame = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            GiveUpAfter(watch, patience, describe);
            if (frame is null) player.Step(0);
            else frame();
            if (done()) return;
            SpinWait.SpinUntil(() => player.MainThreadContext.PendingCount > 0, 5);
        }
    }

    /// <summary>Runs <paramref name="work"/> off the main thread (a peer's side, say) and pumps frames until it is done; gives its result.</summary>
    public static T PumpDuring<T>(this Player player, Func<Task<T>> work, TimeSpan? patience = null, Action? frame = null)
    {
        var task = Task.Run(work);
        player.PumpUntil(() => task.IsCompleted, patience, () => "the work off the main thread", frame);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs <paramref name="work"/> off the main thread and pumps frames until it is done.</summary>
    public static void PumpDuring(this Player player, Func<Task> work, TimeSpan? patience = null, Action? frame = null)
    {
        var task = Task.Run(work);
        player.PumpUntil(() => task.IsCompleted, patience, () => "the work off the main thread", frame);
        task.GetAwaiter().GetResult();
    }

    private static void GiveUpAfter(Stopwatch watch, TimeSpan? patience, Func<string>? describe)
    {
        var limit = patience ?? Patience;
        if (watch.Elapsed > limit) throw new TimeoutException($"Waited {limit.TotalSeconds} s for {describe?.Invoke() ?? "a condition"}.");
    }
}
