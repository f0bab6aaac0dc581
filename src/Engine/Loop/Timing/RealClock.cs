using System.Diagnostics;

namespace Engine.Loop.Timing;

/// <summary>Wall-clock time since the clock was made.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    /// <inheritdoc/>
    public double Seconds => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
