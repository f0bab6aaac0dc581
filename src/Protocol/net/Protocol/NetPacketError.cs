namespace ZANDREL.Remote.Protocol;

/// <summary>The client's own event: a received packet could not be decoded.</summary>
public class NetPacketError : Operation
{
    /// <summary>An unreadable-packet report, named "NetPacketError".</summary>
    public NetPacketError()
    {
        op = "NetPacketError";
    }
}
