namespace Engine.Loop.Timing;

/// <summary>
/// Paces a frame loop to deadlines one frame apart. Each deadline follows from the one before, not
/// from when the last wait ended, so a sleep that overshoots or a slow frame does not push every
/// later frame back. A loop more than a frame behind starts a new schedule from now rather than
/// running frames back to back to catch up. Backends pace their frame loop with it, sleeping with
/// <paramref name="sleep"/>.
/// </summary>
public sealed class FramePacer(IFrameClock clock, Action<TimeSpan> sleep)
{
    private double deadline = double.NaN;

    /// <summary>Waits until the next deadline at <paramref name="framesPerSecond"/>; returns at once when it has passed.</summary>
    public void Wait(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        var frame = 1.0 / framesPerSecond;
        var now = clock.Seconds;
        var next = double.IsNaN(deadline) ? now + frame : deadline + frame;
        if (next < now - frame) next = now;
        deadline = next;
        if (next > now) sleep(TimeSpan.FromSeconds(next - now));
    }
}
