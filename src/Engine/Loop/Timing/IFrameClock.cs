namespace Engine.Loop.Timing;

/// <summary>The source of the frame clock: seconds since the player started.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the clock started; never goes back.</summary>
    double Seconds { get; }
}
