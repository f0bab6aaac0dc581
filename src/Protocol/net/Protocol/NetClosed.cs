namespace ZANDREL.Remote.Protocol;

/// <summary>The client's own event: the connection ended, for the reason in <see cref="state"/>.</summary>
public class NetClosed : Operation
{
    /// <summary>Why the connection ended.</summary>
    public NetState state;

    /// <summary>A closed report, named "NetClosed", with the reason <see cref="NetState.Connected"/> until set.</summary>
    public NetClosed()
    {
        op = "NetClosed";
    }
}
