namespace TestKit;

/// <summary>A wall clock that stands still until the test moves it, forward or back.</summary>
public sealed class SettableClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>The time it shows.</summary>
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>Moves the clock by <paramref name="by"/> (back when negative).</summary>
    public void Advance(TimeSpan by) => Now += by;
}
