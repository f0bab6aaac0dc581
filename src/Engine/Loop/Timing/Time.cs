namespace Engine.Loop.Timing;

/// <summary>The frame clock of the running player (all zero while none runs): read once at the start of each frame.</summary>
public static class Time
{
    // The running player's readings as of this frame's start. Script code reads them per component
    // per frame, so they are kept here, one static load away; only the running player writes them.
    private static double secondsPrecise;
    private static float deltaSeconds;
    private static int frameCount;

    /// <summary>Game time in seconds at the start of the current frame; the same value throughout a frame.</summary>
    public static float Seconds => (float)secondsPrecise;

    /// <summary>Game time in seconds at the start of the current frame, in double precision.</summary>
    public static double SecondsPrecise => secondsPrecise;

    /// <summary>Seconds between the start of the previous frame and the start of this one.</summary>
    public static float DeltaSeconds => deltaSeconds;

    /// <summary>Number of the current frame; the first frame is 1, 0 before any frame ran.</summary>
    public static int FrameCount => frameCount;

    /// <summary>Shows the readings of the running player (after it began a frame, or became the running one), or none.</summary>
    internal static void Show(FrameTime? running)
    {
        secondsPrecise = running?.SecondsPrecise ?? 0;
        deltaSeconds = running?.DeltaSeconds ?? 0;
        frameCount = running?.FrameCount ?? 0;
    }
}
