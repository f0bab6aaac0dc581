using System.Net.Sockets;
using GameServer;
using ResourceServer;

namespace Demo;

/// <summary>
/// The resource server and the game server on loopback: on their development ports (18480, 18481)
/// when those are free, else on ports the system picks.
/// </summary>
public sealed class DemoServers : IAsyncDisposable
{
    public const int ResourcePort = 18480;
    public const int GamePort = 18481;

    private DemoServers(ResourceServerHost resources, GameServer.GameServer game)
    {
        Resources = resources;
        Game = game;
    }

    public ResourceServerHost Resources { get; }

    public GameServer.GameServer Game { get; }

    /// <summary>"127.0.0.1:port" of the resource server, as the shell's build setting wants it.</summary>
    public string ResourceHost => new Uri(Resources.HttpUrl).Authority;

    public static async Task<DemoServers> StartAsync(string downloadRoot, GameServerOptions? gameOptions = null, Action<string>? requestLog = null)
    {
        Directory.CreateDirectory(downloadRoot);
        var resources = await StartResources(downloadRoot, ResourcePort, requestLog).ConfigureAwait(false);
        var game = new GameServer.GameServer(gameOptions);
        try
        {
            game.Start(GamePort);
        }
        catch (SocketException)
        {
            await game.DisposeAsync().ConfigureAwait(false);
            game = new GameServer.GameServer(gameOptions);
            game.Start(0);
        }
        return new DemoServers(resources, game);
    }

    public async ValueTask DisposeAsync()
    {
        await Game.DisposeAsync().ConfigureAwait(false);
        await Resources.DisposeAsync().ConfigureAwait(false);
    }

    private static async Task<ResourceServerHost> StartResources(string root, int port, Action<string>? log)
    {
        try
        {
            return await ResourceServerHost.StartAsync(Options(root, port, log)).ConfigureAwait(false);
        }
        // Kestrel reports a port in use as an I/O error around an address-in-use error.
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return await ResourceServerHost.StartAsync(Options(root, 0, log)).ConfigureAwait(false);
        }
    }

    private static ResourceServerOptions Options(string root, int port, Action<string>? log) =>
        log is null ? new ResourceServerOptions { Root = root, Port = port } : new ResourceServerOptions { Root = root, Port = port, RequestLog = log };
}
