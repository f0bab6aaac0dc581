using System.Diagnostics;

namespace Engine.Loop;

/// <summary>
/// Lets the frame loop rest between frames until a deadline, or until another thread wakes it
/// because something the next frame should see has arrived, or until a wake-up time is reached.
/// </summary>
internal sealed class WakeSignal
{
    private readonly object gate = new();
    private bool raised;

    /// <summary>Ends the current rest, or the next one if none is under way.</summary>
    public void Raise()
    {
        lock (gate)
        {
            raised = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Rests up to <paramref name="longest"/>, or until <paramref name="secondsToWake"/> (asked again after
    /// every wait, so a clock that moves meanwhile is followed) comes to nothing; true when woken before it was over.
    /// </summary>
    public bool Rest(TimeSpan longest, Func<double> secondsToWake)
    {
        var start = Stopwatch.GetTimestamp();
        lock (gate)
        {
            while (!raised)
            {
                var toWake = secondsToWake();
                if (toWake <= 0) return true;
                var left = (longest - Stopwatch.GetElapsedTime(start)).TotalSeconds;
                if (left <= 0) break;
                // Rounded up: a wait that ends a little late is followed by a frame that sees the time reached.
                Monitor.Wait(gate, (int)Math.Min(int.MaxValue, Math.Ceiling(Math.Min(left, toWake) * 1000)));
            }
            var woken = raised;
            raised = false;
            return woken;
        }
    }
}
