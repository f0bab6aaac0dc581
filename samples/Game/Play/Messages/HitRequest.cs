namespace TargetRush.Play.Messages;

/// <summary>The client hit target <see cref="id"/>.</summary>
public sealed class HitRequest
{
    public int id;
}
