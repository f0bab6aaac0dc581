namespace ZANDREL.Remote.Protocol;

/// <summary>The client-to-server heartbeat name; decoded like the others, never sent by the client.</summary>
public class C2S_HeartBeat : Operation
{
    /// <summary>The client heartbeat, named "C2S_HeartBeat".</summary>
    public C2S_HeartBeat()
    {
        op = "C2S_HeartBeat";
    }
}
