namespace Engine.Web;

/// <summary>
/// The lowest average rate a response body may come in at, over a sliding window: a body that has
/// brought fewer than <see cref="BytesPerSecond"/> times the window's seconds in its last window is
/// stalled, as if it had gone silent. Catches a server that keeps a request alive with a byte now and then.
/// </summary>
public readonly record struct MinimumRate(double BytesPerSecond, TimeSpan Window)
{
    /// <summary>No floor: only the idle timeout ends a slow body.</summary>
    public static MinimumRate None => default;

    /// <summary>Whether a floor is set.</summary>
    public bool IsSet => BytesPerSecond > 0 && Window > TimeSpan.Zero;
}
