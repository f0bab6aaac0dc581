namespace ZANDREL.Remote.Protocol;

/// <summary>The client's own event: a received packet could not be decoded.</summary>
public class NetPacketError : Operation
{
    public NetPacketError()
    {
        op = "NetPacketError";
    }
}
