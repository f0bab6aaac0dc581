namespace Engine.Loop;

/// <summary>The frame clock of the running player: read once at the start of each frame.</summary>
public static class Time
{
    /// <summary>Game time in seconds at the start of the current frame; the same value throughout a frame.</summary>
    public static float Seconds => (float)SecondsPrecise;

    /// <summary>Game time in seconds at the start of the current frame, in double precision.</summary>
    public static double SecondsPrecise { get; internal set; }

    /// <summary>Seconds between the start of the previous frame and the start of this one.</summary>
    public static float DeltaSeconds { get; internal set; }

    /// <summary>Number of the current frame; the first frame is 1, 0 before any frame ran.</summary>
    public static int FrameCount { get; internal set; }

    internal static void Reset()
    {
        SecondsPrecise = 0;
        DeltaSeconds = 0;
        FrameCount = 0;
    }
}
