using ZANDREL.Remote;

namespace TargetRush.Play;

/// <summary>Why a connection ended, in words for the player.</summary>
public static class ConnectionText
{
    public static string Reason(NetState state) => state switch
    {
        NetState.Closed => "the connection was closed",
        NetState.ConnLost => "the connection was lost",
        NetState.ConnTimeOut => "the server could not be reached",
        NetState.ConnHeartBeatLost => "the server stopped sending heartbeats",
        _ => "the connection ended",
    };
}
