namespace TargetRush.Play.Messages;

/// <summary>Operation names of a round, as the game server speaks them.</summary>
public static class RoundMessage
{
    /// <summary>Asks for a new round; object {}.</summary>
    public const string StartRound = "C2S_StartRound";

    /// <summary>Reports a hit; object <see cref="HitRequest"/>.</summary>
    public const string Hit = "C2S_Hit";

    public const string RoundStarted = "S2C_RoundStart";
    public const string TargetShown = "S2C_Target";
    public const string HitScored = "S2C_HitResult";
    public const string RoundEnded = "S2C_RoundEnd";
    public const string HeartBeat = "S2C_HeartBeat";
}
