namespace ZANDREL.Remote.Protocol;

/// <summary>The client's own event: the connection to the game server is made.</summary>
public class NetConnected : Operation
{
    public NetConnected()
    {
        op = "NetConnected";
    }
}
