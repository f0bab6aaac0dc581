namespace TargetRush.Play.Messages;

/// <summary>A target appears at (<see cref="x"/>, <see cref="y"/>), fractions of the play area (0 left or bottom, 1 right or top), for <see cref="life"/> seconds.</summary>
public sealed class TargetShown
{
    public int id;
    public double x;
    public double y;
    public double life;
}
