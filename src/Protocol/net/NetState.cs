namespace ZANDREL.Remote;

/// <summary>Why a game-server connection ended; carried by <see cref="Protocol.NetClosed"/>.</summary>
public enum NetState
{
    /// <summary>The connection is up; never a closing reason.</summary>
    Connected = 0,
    /// <summary>The client closed the connection itself (the game's request, a reconnect, the component disabled).</summary>
    Closed = 1,
    /// <summary>The server closed the connection, the network failed, or a frame could not be read.</summary>
    ConnLost = 2,
    /// <summary>Connecting failed or took longer than the connect timeout.</summary>
    ConnTimeOut = 3,
    /// <summary>No server heartbeat arrived within the watch period.</summary>
    ConnHeartBeatLost = 4,
}
