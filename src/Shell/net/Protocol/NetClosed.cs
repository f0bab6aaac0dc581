namespace ZANDREL.Remote.Protocol;

/// <summary>The client's own event: the connection ended, for the reason in <see cref="state"/>.</summary>
public class NetClosed : Operation
{
    /// <summary>Why the connection ended.</summary>
    public NetState state;

    public NetClosed()
    {
        op = "NetClosed";
    }
}
