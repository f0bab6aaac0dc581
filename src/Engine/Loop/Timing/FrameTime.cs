namespace Engine.Loop.Timing;

/// <summary>A player's frame clock readings: taken once at the start of each frame.</summary>
public sealed class FrameTime
{
    /// <summary>Game time in seconds at the start of the current frame, in double precision.</summary>
    public double SecondsPrecise { get; private set; }

    /// <summary>Seconds between the start of the previous frame and the start of this one.</summary>
    public float DeltaSeconds { get; private set; }

    /// <summary>Number of the current frame; the first frame is 1, 0 before any frame ran.</summary>
    public int FrameCount { get; private set; }

    internal void BeginFrame(double now)
    {
        DeltaSeconds = (float)(now - SecondsPrecise);
        SecondsPrecise = now;
        FrameCount++;
    }
}
