namespace Engine.Web;

/// <summary>
/// Tells when a body falls below its <see cref="MinimumRate"/> over the last window: from the bytes
/// received by each read, kept as at most one sample per step (an eighth of the window, at most one
/// second), and asked both after every read and by a timer while a read waits, so a body that stops
/// dead is seen one window after its last byte. Safe to use from the reading and the timer thread at once.
/// </summary>
internal sealed class RateWatch(MinimumRate floor)
{
    private readonly Lock gate = new();
    private readonly Queue<(double Seconds, long Bytes)> closed = new();
    private readonly double step = Math.Min(1, floor.Window.TotalSeconds / 8);
    private (double Seconds, long Bytes)? baseline;

    // The last read of the step under way: the bytes at its time.
    private (double Seconds, long Bytes) open;
    private double stepStart;

    /// <summary>How often a timer should ask <see cref="Shortfall(double)"/> while a read waits.</summary>
    public TimeSpan CheckPeriod => TimeSpan.FromSeconds(Math.Clamp(floor.Window.TotalSeconds / 4, 0.05, 1));

    /// <summary>Notes that <paramref name="bytes"/> had arrived in all <paramref name="seconds"/> after the body began.</summary>
    public void Record(double seconds, long bytes)
    {
        lock (gate)
        {
            if (seconds - stepStart >= step)
            {
                closed.Enqueue(open);
                stepStart = seconds;
            }
            open = (seconds, bytes);
        }
    }

    /// <summary>
    /// The rate over the window that ends <paramref name="seconds"/> after the body began when it is below
    /// the floor, else null (also before a whole window has passed).
    /// </summary>
    public double? Shortfall(double seconds)
    {
        if (!floor.IsSet) return null;
        lock (gate)
        {
            var windowStart = seconds - floor.Window.TotalSeconds;
            while (closed.Count > 0 && closed.Peek().Seconds <= windowStart) baseline = closed.Dequeue();
            if (closed.Count == 0 && open.Seconds <= windowStart) baseline = open;
            if (baseline is not { } start) return null;
            // The bytes counted since a sample at or before the window's start are at least those of the window.
            var rate = (open.Bytes - start.Bytes) / floor.Window.TotalSeconds;
            return rate < floor.BytesPerSecond ? rate : null;
        }
    }
}
