namespace ZANDREL.Remote.Protocol;

/// <summary>A game operation whose object text the game writes and reads itself; carried verbatim.</summary>
public sealed class OperationJson : Operation
{
    /// <summary>The operation's JSON object text, sent and received without any check.</summary>
    public string mbody = "";
}
