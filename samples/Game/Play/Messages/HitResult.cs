namespace TargetRush.Play.Messages;

/// <summary>The server's verdict on a hit: whether it counted, its points and the round's score.</summary>
public sealed class HitResult
{
    public int id;
    public bool ok;
    public int points;
    public int score;
}
