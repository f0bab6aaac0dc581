namespace Engine.Loop.Timing;

/// <summary>The source of the frame clock: seconds since the player started.</summary>
public interface IFrameClock
{
    double Seconds { get; }
}
