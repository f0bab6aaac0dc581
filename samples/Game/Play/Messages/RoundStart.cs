namespace TargetRush.Play.Messages;

/// <summary>A round began and lasts <see cref="seconds"/>.</summary>
public sealed class RoundStart
{
    public int round;
    public double seconds;
}
