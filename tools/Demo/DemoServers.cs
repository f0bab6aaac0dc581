using System.Net.Sockets;
using GameServer;
using ResourceServer;

namespace Demo;

/// <summary>
/// The resource server and the game server on loopback: on the ports asked for, or on their
/// development ports (18480, 18481) when those are free, else on ports the system picks.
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

    /// <summary>
    /// Starts both servers. A port given is taken or the start fails (<see cref="DemoException"/>);
    /// without one a server takes its development port when free, else a port the system picks.
    /// </summary>
    public static async Task<DemoServers> StartAsync(string downloadRoot, GameServerOptions? gameOptions = null, Action<string>? requestLog = null, int? resourcePort = null, int? gamePort = null)
    {
        Directory.CreateDirectory(downloadRoot);
        var resources = await StartResources(downloadRoot, resourcePort, requestLog).ConfigureAwait(false);
        var game = new GameServer.GameServer(gameOptions);
        try
        {
            game.Start(gamePort ?? GamePort);
        }
        catch (SocketException e)
        {
            await game.DisposeAsync().ConfigureAwait(false);
            if (gamePort is { } port)
            {
                await resources.DisposeAsync().ConfigureAwait(false);
                throw new DemoException($"The game server cannot listen on port {port}: {e.Message}.");
            }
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

    private static async Task<ResourceServerHost> StartResources(string root, int? port, Action<string>? log)
    {
        try
        {
            return await ResourceServerHost.StartAsync(Options(root, port ?? ResourcePort, log)).ConfigureAwait(false);
        }
        // Kestrel reports a port in use as an I/O error around an address-in-use error.
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            if (port is { } given) throw new DemoException($"The resource server cannot listen on port {given}: {e.Message}");
            return await ResourceServerHost.StartAsync(Options(root, 0, log)).ConfigureAwait(false);
        }
    }

    private static ResourceServerOptions Options(string root, int port, Action<string>? log) =>
        log is null ? new ResourceServerOptions { Root = root, Port = port } : new ResourceServerOptions { Root = root, Port = port, RequestLog = log };
}
