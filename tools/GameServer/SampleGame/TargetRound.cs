using TargetRush.Play.Messages;

namespace GameServer.SampleGame;

/// <summary>
/// One round of the sample game for one client: targets appear at intervals with a position and a
/// lifetime; a hit on a live target scores 10 points plus up to 10 more the sooner it comes. Time is
/// given by the caller in seconds.
/// </summary>
public sealed class TargetRound
{
    private const int BasePoints = 10;
    private const int SpeedPoints = 10;

    // A target due this close to the round's end is taken as due at the end, which shows none.
    private const double Tolerance = 1e-9;

    private readonly GameServerOptions options;
    private readonly Random random;
    private readonly Dictionary<int, (double Shown, double Life)> live = [];
    private readonly double start;
    private int lastTargetId;

    public TargetRound(int number, double now, GameServerOptions options)
    {
        this.options = options;
        random = options.Seed is { } seed ? new Random(seed + number) : new Random();
        Number = number;
        start = now;
    }

    public int Number { get; }

    public int Score { get; private set; }

    public int Hits { get; private set; }

    public int Targets => lastTargetId;

    public bool IsOver { get; private set; }

    /// <summary>The round's targets due by <paramref name="now"/>, and its end once its time is up.</summary>
    public IEnumerable<(string Name, object Body)> Advance(double now)
    {
        if (IsOver) yield break;
        var end = start + options.RoundSeconds;
        foreach (var (id, target) in live.Where(t => now > t.Value.Shown + t.Value.Life).ToList()) live.Remove(id);
        // The next target is due its count of intervals after the start: counted, not summed, so rounding
        // cannot slip one more target in at the round's very end.
        while (lastTargetId * options.TargetIntervalSeconds is var due && due < options.RoundSeconds - Tolerance && start + due <= now)
        {
            yield return (RoundMessage.TargetShown, ShowTarget(start + due));
        }
        if (now >= end)
        {
            IsOver = true;
            live.Clear();
            yield return (RoundMessage.RoundEnded, new RoundEnd { round = Number, score = Score, hits = Hits, targets = Targets });
        }
    }

    /// <summary>Scores a hit: only a target that is shown, still alive and not hit before counts.</summary>
    public HitResult Hit(int id, double now)
    {
        if (IsOver || !live.Remove(id, out var target) || now > target.Shown + target.Life) return new HitResult { id = id, score = Score };
        var remaining = 1 - (now - target.Shown) / target.Life;
        var points = BasePoints + (int)Math.Round(SpeedPoints * Math.Clamp(remaining, 0, 1));
        Score += points;
        Hits++;
        return new HitResult { id = id, ok = true, points = points, score = Score };
    }

    private TargetShown ShowTarget(double shown)
    {
        var id = ++lastTargetId;
        var life = Math.Round(options.MinTargetLifeSeconds + random.NextDouble() * (options.MaxTargetLifeSeconds - options.MinTargetLifeSeconds), 3);
        live[id] = (shown, life);
        return new TargetShown { id = id, x = Math.Round(0.1 + random.NextDouble() * 0.8, 3), y = Math.Round(0.1 + random.NextDouble() * 0.8, 3), life = life };
    }
}
