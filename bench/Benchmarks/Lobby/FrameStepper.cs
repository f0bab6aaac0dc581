using System.Diagnostics;

namespace Benchmarks.Lobby;

/// <summary>
/// Steps the lobby on the real clock, each frame as long as the wall time since the last: the window's backend
/// paces its frames itself; headless, a frame waits for its turn at 60 frames a second.
/// </summary>
internal sealed class FrameStepper(IdleLobby lobby, bool paced)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly Engine.Loop.Timing.FramePacer pacer = new(new Engine.Loop.Timing.RealClock(), WaitFor);
    private TimeSpan last;

    public void Step()
    {
        if (!paced) pacer.Wait(60);
        var now = watch.Elapsed;
        lobby.Step(Math.Max((now - last).TotalSeconds, 1e-4));
        last = now;
    }

    public void StepFor(double seconds)
    {
        var end = watch.Elapsed + TimeSpan.FromSeconds(seconds);
        while (watch.Elapsed < end) Step();
    }

    /// <summary>Steps until <paramref name="done"/> holds; throws naming <paramref name="what"/> after 20 s more than a round.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var end = watch.Elapsed + Patience + TimeSpan.FromSeconds(45);
        while (!done())
        {
            if (watch.Elapsed > end) throw new TimeoutException($"Waited in vain for {what}.");
            Step();
        }
    }

    private static void WaitFor(TimeSpan span)
    {
        using var never = new ManualResetEventSlim();
        never.Wait(span);
    }
}
