namespace Engine.Loop.Timing;

/// <summary>The frame clock of the running player (all zero while none runs): read once at the start of each frame.</summary>
public static class Time
{
    private static readonly FrameTime NoFrame = new();

    // The running player's readings (script code reads them per component per frame: one field away).
    private static FrameTime frame = NoFrame;

    /// <summary>Game time in seconds at the start of the current frame; the same value throughout a frame.</summary>
    public static float Seconds => (float)frame.SecondsPrecise;

    /// <summary>Game time in seconds at the start of the current frame, in double precision.</summary>
    public static double SecondsPrecise => frame.SecondsPrecise;

    /// <summary>Seconds between the start of the previous frame and the start of this one.</summary>
    public static float DeltaSeconds => frame.DeltaSeconds;

    /// <summary>Number of the current frame; the first frame is 1, 0 before any frame ran.</summary>
    public static int FrameCount => frame.FrameCount;

    /// <summary>Shows the readings of the player that became the running one, or none.</summary>
    internal static void Show(FrameTime? running) => frame = running ?? NoFrame;
}
