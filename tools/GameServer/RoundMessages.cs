namespace GameServer;

/// <summary>Operation names and object records of the sample game's round.</summary>
public static class RoundMessages
{
    /// <summary>Client asks for a new round; object {}.</summary>
    public const string StartRound = "C2S_StartRound";

    /// <summary>Client hit a target; object <see cref="Hit"/>.</summary>
    public const string HitTarget = "C2S_Hit";

    /// <summary>A round began; object <see cref="RoundStart"/>.</summary>
    public const string RoundStarted = "S2C_RoundStart";

    /// <summary>A target appears; object <see cref="Target"/>.</summary>
    public const string TargetShown = "S2C_Target";

    /// <summary>The server's verdict on a hit; object <see cref="HitResult"/>.</summary>
    public const string HitScored = "S2C_HitResult";

    /// <summary>The round is over; object <see cref="RoundEnd"/>.</summary>
    public const string RoundEnded = "S2C_RoundEnd";

    /// <summary>Positions are fractions of the play area (0 left or bottom, 1 right or top); life in seconds.</summary>
    public sealed record Target(int id, double x, double y, double life);

    public sealed record Hit(int id);

    public sealed record RoundStart(int round, double seconds);

    public sealed record HitResult(int id, bool ok, int points, int score);

    public sealed record RoundEnd(int round, int score, int hits, int targets);
}
