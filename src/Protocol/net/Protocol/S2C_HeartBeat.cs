namespace ZANDREL.Remote.Protocol;

/// <summary>The server's heartbeat, which the client echoes while it watches heartbeats.</summary>
public class S2C_HeartBeat : Operation
{
    /// <summary>The server heartbeat, named "S2C_HeartBeat".</summary>
    public S2C_HeartBeat()
    {
        op = "S2C_HeartBeat";
    }
}
