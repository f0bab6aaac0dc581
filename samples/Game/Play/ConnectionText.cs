using ZANDREL.Remote;

namespace TargetRush.Play;

/// <summary>Why a connection ended, in words for the player.</summary>
public static class ConnectionText
{
    /// <summary>A frame this long means the game itself stood still, not the server.</summary>
    public const float StallSeconds = 1.5f;

    /// <summary>The reason for <paramref name="state"/>; <paramref name="frameSeconds"/> is the length of the frame that saw it.</summary>
    public static string Reason(NetState state, float frameSeconds) => state switch
    {
        NetState.ConnHeartBeatLost when frameSeconds >= StallSeconds =>
            "this game stopped responding for " + MathF.Round(frameSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s and missed the server's heartbeats",
        NetState.Closed => "the connection was closed",
        NetState.ConnLost => "the connection was lost",
        NetState.ConnTimeOut => "the server could not be reached",
        NetState.ConnHeartBeatLost => "the server stopped sending heartbeats",
        _ => "the connection ended",
    };
}
