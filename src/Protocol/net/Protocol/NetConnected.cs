namespace ZANDREL.Remote.Protocol;

/// <summary>The client's own event: the connection to the game server is made.</summary>
public class NetConnected : Operation
{
    /// <summary>A connected report, named "NetConnected".</summary>
    public NetConnected()
    {
        op = "NetConnected";
    }
}
