using GameServer.Bulk;
using GameServer.Frames;
using GameServer.SampleGame;

namespace GameServer;

/// <summary>
/// The development game server: a <see cref="FrameServer"/> running the sample game's rounds and,
/// with <see cref="GameServerOptions.ServeBulk"/>, the throughput stream for the benchmarks.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly FrameServer server;

    public GameServer(GameServerOptions? options = null)
    {
        options ??= new GameServerOptions();
        IServerRules[] games = options.ServeBulk ? [new TargetRushRules(options), new BulkStream()] : [new TargetRushRules(options)];
        server = new FrameServer(options, games);
    }

    /// <summary>The port listened on; the one the system chose when started on port 0.</summary>
    public int Port => server.Port;

    /// <summary>Number of clients connected now.</summary>
    public int ClientCount => server.ClientCount;

    /// <summary>Starts listening on 127.0.0.1 at <paramref name="port"/> (0: any free port).</summary>
    public void Start(int port) => server.Start(port);

    public ValueTask DisposeAsync() => server.DisposeAsync();
}
