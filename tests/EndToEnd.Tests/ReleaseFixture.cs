using System.Collections.Concurrent;
using System.Formats.Tar;
using System.IO.Compression;
using Demo;
using GameServer;
using ResourceServer;

namespace EndToEnd.Tests;

/// <summary>
/// The release command run once for the six systems, as a user runs it: the sample game packed into a
/// download root served on loopback beside its game server, and every publish built for that server
/// (the development profile).
/// </summary>
public sealed class ReleaseFixture : IAsyncLifetime
{
    private readonly ConcurrentQueue<string> requests = new();
    private readonly ConcurrentQueue<string> gameServerLog = new();
    private ResourceServerHost? server;
    private GameServer.GameServer? gameServer;

    public string Root { get; } = Directory.CreateTempSubdirectory("zandrel-release-").FullName;

    public string Output => Path.Combine(Root, "release");

    /// <summary>The release command's console output.</summary>
    public IReadOnlyList<string> Log { get; private set; } = [];

    /// <summary>The resource server's request log lines so far.</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    /// <summary>The game server's log lines so far.</summary>
    public IReadOnlyList<string> GameServerLog => [.. gameServerLog];

    public string Archive(string runtime) => Path.Combine(Output, $"ZandrelClient-{runtime}{(runtime.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip")}");

    /// <summary>Unpacks the Windows archive into a new folder and returns the app's folder in it.</summary>
    public string UnpackWindows()
    {
        var target = Directory.CreateDirectory(Path.Combine(Root, "win-" + Guid.NewGuid().ToString("N"))).FullName;
        ZipFile.ExtractToDirectory(Archive("win-x64"), target);
        return Path.Combine(target, "ZandrelClient");
    }

    /// <summary>Unpacks the Linux archive into a new folder and returns the app's folder in it.</summary>
    public string UnpackLinux()
    {
        var target = Directory.CreateDirectory(Path.Combine(Root, "linux-" + Guid.NewGuid().ToString("N"))).FullName;
        using (var file = File.OpenRead(Archive("linux-x64")))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        {
            TarFile.ExtractToDirectory(gzip, target, overwriteFiles: false);
        }
        return Path.Combine(target, "ZandrelClient");
    }

    public async Task InitializeAsync()
    {
        var repository = Repository.Locate(AppContext.BaseDirectory);
        server = await ResourceServerHost.StartAsync(new ResourceServerOptions { Root = Directory.CreateDirectory(Path.Combine(Root, "www")).FullName, RequestLog = requests.Enqueue });
        gameServer = new GameServer.GameServer(new GameServerOptions { Log = gameServerLog.Enqueue });
        gameServer.Start(0);
        var streaming = Path.Combine(Root, "StreamingAssets");
        DemoPackage.Run(new DemoGame(repository.GameProject), new GameBuild(Path.Combine(AppContext.BaseDirectory, "games", "Game.dll"), ["ui"]), Path.Combine(Root, "work"), server.Root, streaming, gameServer.Port);

        var start = ChildProcess.Tool("Release", "--development", "--streaming-assets", streaming, "--out", Output,
            "--property", "BuildProfile=Development", "--property", $"ZandrelResourceHost={new Uri(server.HttpUrl).Authority}");
        start.WorkingDirectory = repository.Root;
        // The game was packed under this build's development seeds; the publishes must use the same.
        start.Environment.Remove("ZANDREL_FILE_KEY_SEED");
        start.Environment.Remove("ZANDREL_PACKET_KEY_SEED");
        using var release = ChildProcess.Start(start);
        var ended = release.WaitForExit(TimeSpan.FromMinutes(15));
        Log = release.Output;
        if (!ended || release.ExitCode != 0) throw new InvalidOperationException($"The release command failed:\n{string.Join('\n', Log)}");
    }

    public async Task DisposeAsync()
    {
        if (gameServer is not null) await gameServer.DisposeAsync();
        if (server is not null) await server.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
