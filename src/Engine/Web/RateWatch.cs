namespace Engine.Web;

/// <summary>Tells when a body falls below its <see cref="MinimumRate"/>, from samples kept at most one per second.</summary>
internal sealed class RateWatch(MinimumRate floor)
{
    private readonly Queue<(double Seconds, long Bytes)> samples = new([(0, 0)]);
    private (double Seconds, long Bytes)? baseline;
    private double lastSample;

    /// <summary>The rate over the last window when it is below the floor, else null; <paramref name="seconds"/> since the body began.</summary>
    public double? Shortfall(double seconds, long bytes)
    {
        if (!floor.IsSet) return null;
        if (seconds - lastSample >= 1)
        {
            samples.Enqueue((seconds, bytes));
            lastSample = seconds;
        }
        var windowStart = seconds - floor.Window.TotalSeconds;
        while (samples.Count > 0 && samples.Peek().Seconds <= windowStart) baseline = samples.Dequeue();
        if (baseline is not { } start || seconds <= start.Seconds) return null;
        var rate = (bytes - start.Bytes) / (seconds - start.Seconds);
        return rate < floor.BytesPerSecond ? rate : null;
    }
}
