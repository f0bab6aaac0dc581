namespace GameServer;

/// <summary>Settings of the development game server; the defaults are the protocol's.</summary>
public sealed class GameServerOptions
{
    /// <summary>Seconds between two server heartbeats to each client.</summary>
    public double HeartBeatSeconds { get; init; } = 30;

    /// <summary>Seconds a heartbeat may stay unanswered before the client is dropped: 1.5 heartbeat intervals.</summary>
    public double EchoTimeoutSeconds => HeartBeatSeconds * 1.5;

    /// <summary>Length of one round in seconds.</summary>
    public double RoundSeconds { get; init; } = 30;

    /// <summary>Seconds between two targets of a round.</summary>
    public double TargetIntervalSeconds { get; init; } = 0.8;

    /// <summary>Shortest and longest lifetime of a target in seconds.</summary>
    public double MinTargetLifeSeconds { get; init; } = 1.2;

    public double MaxTargetLifeSeconds { get; init; } = 2.4;

    /// <summary>Frames queued for one client beyond which that client is dropped as too slow.</summary>
    public int SendQueueCapacity { get; init; } = 256;

    /// <summary>Largest frame accepted from a client, length field included; client operations are small.</summary>
    public int MaximumFrameSize { get; init; } = 64 * 1024;

    /// <summary>Seconds between two passes over the clients (heartbeats, echo checks, round steps).</summary>
    public double TickSeconds { get; init; } = 0.05;

    /// <summary>Seed of the target positions and lifetimes; null picks one per round.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Whether a client may ask for a stream of filler frames (<see cref="BulkMessages"/>) to measure its receive
    /// throughput; off by default. A stream keeps the send queue full, so a heartbeat or round frame due
    /// meanwhile drops the client: measure with a heartbeat interval longer than the run.
    /// </summary>
    public bool ServeBulk { get; init; }

    /// <summary>Log lines about what one client sends (ignored operations and requests) before the rest are left out.</summary>
    public int MaximumLogLinesPerClient { get; init; } = 100;

    /// <summary>Log lines a minute about one peer address, over all its connections, before the rest of that minute's are left out.</summary>
    public int MaximumLogLinesPerAddress { get; init; } = 1_000;

    /// <summary>Log lines a minute of the whole server before the rest of that minute's are left out.</summary>
    public int MaximumLogLinesPerServer { get; init; } = 10_000;

    /// <summary>Where log lines go.</summary>
    public Action<string> Log { get; init; } = line => Console.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
}
