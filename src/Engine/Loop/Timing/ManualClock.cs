namespace Engine.Loop.Timing;

/// <summary>A clock that moves only when told to; tests and benchmarks step the player with it.</summary>
public sealed class ManualClock : IFrameClock
{
    /// <inheritdoc/>
    public double Seconds { get; private set; }

    /// <summary>Moves the clock forward; a negative amount is refused.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
