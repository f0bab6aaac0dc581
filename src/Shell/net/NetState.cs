namespace ZANDREL.Remote;

/// <summary>Why a game-server connection ended; carried by <see cref="Protocol.NetClosed"/>.</summary>
public enum NetState
{
    Connected = 0,
    Closed = 1,
    ConnLost = 2,
    ConnTimeOut = 3,
    ConnHeartBeatLost = 4,
}
