namespace Engine.Loop.Routines;

/// <summary>Yield from a frame routine to resume once this many seconds of the frame clock have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>How long the routine waits, in seconds of the frame clock.</summary>
    public float Seconds { get; } = seconds;

    /// <summary>
    /// Whether the frame loop's rest between frames ends when the wait is over, so the routine goes on then rather
    /// than in the next scheduled frame: for a wait whose end starts work (a pause before the next request). Off
    /// unless set, so a countdown shown once a frame adds no frames.
    /// </summary>
    public bool WakesFrameLoop { get; init; }
}
