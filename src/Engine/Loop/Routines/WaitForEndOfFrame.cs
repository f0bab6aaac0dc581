namespace Engine.Loop.Routines;

/// <summary>Yield from a frame routine to resume at the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the wait has no state.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
