namespace Engine.Loop.Routines;

/// <summary>Yield from a frame routine to resume once this many seconds of the frame clock have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>How long the routine waits, in seconds of the frame clock.</summary>
    public float Seconds { get; } = seconds;
}
