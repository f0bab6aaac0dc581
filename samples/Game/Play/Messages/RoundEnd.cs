namespace TargetRush.Play.Messages;

/// <summary>The round is over: its score, the hits and the number of targets shown.</summary>
public sealed class RoundEnd
{
    public int round;
    public int score;
    public int hits;
    public int targets;
}
