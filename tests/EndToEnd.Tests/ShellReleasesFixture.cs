using System.Diagnostics;
using Pack;
using ResourceServer;

namespace EndToEnd.Tests;

/// <summary>
/// Two shell releases for linux-x64, 1.0.0 and 1.0.1 (its delta made from 1.0.0), built by the release
/// command as a developer ships them: development values, a shell feed below the download root, and an
/// update key whose private half signs the manifest and the feed. The resource server on loopback serves
/// a manifest that announces 1.0.1; each test puts the feed it means beside it.
/// </summary>
public sealed class ShellReleasesFixture : IAsyncLifetime
{
    /// <summary>The shell feed's place below the download root, as the releases are built with it.</summary>
    public const string FeedFolder = "shell";

    private ResourceServerHost? server;

    public string Root { get; } = Directory.CreateTempSubdirectory("zandrel-shell-update-").FullName;

    /// <summary>The 1.0.0 AppImage as the release made it, before 1.0.1 replaced it in the feed.</summary>
    public string Installer => Path.Combine(Root, "ZandrelClient-1.0.0.AppImage");

    /// <summary>The feed of release 1.0.1: both releases' packages, the delta, releases.linux-x64.json and the signed statement.</summary>
    public string Feed => Path.Combine(Root, "r101", FeedFolder);

    /// <summary>The download root's platform folder the app fetches "info.txt" from.</summary>
    public string DownloadFolder => Path.Combine(server!.Root, DemoRegion, "down", ResourceFiles.Platform);

    private const string DemoRegion = Demo.DemoPackage.Region;

    public async Task InitializeAsync()
    {
        var key = Path.Combine(Root, "update-key.pem");
        Run("openssl", "genpkey", "-algorithm", "ed25519", "-out", key);
        var publicKey = Convert.ToBase64String(RunBytes("openssl", "pkey", "-in", key, "-pubout", "-outform", "DER"));

        server = await ResourceServerHost.StartAsync(new ResourceServerOptions { Root = Directory.CreateDirectory(Path.Combine(Root, "www")).FullName, RequestLog = _ => { } });
        var game = Path.Combine(AppContext.BaseDirectory, "games", "Game.dll");
        var streaming = Path.Combine(Root, "StreamingAssets");
        global::Pack.Packer.Run(new PackOptions { Assembly = game, OutputRoot = Path.Combine(Root, "packaged"), StreamingAssets = streaming, Region = DemoRegion, SigningKey = key });
        // The download root announces the newer shell; its own files are the game's.
        global::Pack.Packer.Run(new PackOptions { Assembly = game, OutputRoot = server.Root, StreamingAssets = Path.Combine(Root, "unused"), Region = DemoRegion, AppVersion = "1.0.1", SigningKey = key });

        Release("1.0.0", Path.Combine(Root, "r100"), streaming, key, publicKey, previous: null);
        File.Copy(Path.Combine(Root, "r100", FeedFolder, "ZandrelClient-linux-x64.AppImage"), Installer);
        Release("1.0.1", Path.Combine(Root, "r101"), streaming, key, publicKey, previous: Path.Combine(Root, "r100"));
    }

    /// <summary>Serves a copy of <see cref="Feed"/> as the shell feed, changed by <paramref name="change"/> first.</summary>
    public string ServeFeed(Action<string>? change = null)
    {
        var served = Path.Combine(DownloadFolder, FeedFolder);
        if (Directory.Exists(served)) Directory.Delete(served, recursive: true);
        Directory.CreateDirectory(served);
        foreach (var file in Directory.GetFiles(Feed).Where(f => !f.EndsWith(".AppImage", StringComparison.Ordinal)))
        {
            File.Copy(file, Path.Combine(served, Path.GetFileName(file)));
        }
        change?.Invoke(served);
        return served;
    }

    private void Release(string version, string output, string streaming, string key, string publicKey, string? previous)
    {
        List<string> arguments =
        [
            "--development", "--runtime", "linux-x64", "--app-version", version, "--streaming-assets", streaming, "--out", output, "--signing-key", key,
            "--property", "BuildProfile=Development", "--property", $"ZandrelResourceHost={new Uri(server!.HttpUrl).Authority}",
            "--property", $"ZandrelUpdatePublicKey={publicKey}", "--property", $"ZandrelShellFeed={FeedFolder}/",
        ];
        if (previous is not null) arguments.AddRange(["--previous", previous]);
        var start = ChildProcess.Tool("Release", [.. arguments]);
        start.WorkingDirectory = Demo.Repository.Locate(AppContext.BaseDirectory).Root;
        start.Environment.Remove("ZANDREL_FILE_KEY_SEED");
        start.Environment.Remove("ZANDREL_PACKET_KEY_SEED");
        using var release = ChildProcess.Start(start);
        if (!release.WaitForExit(TimeSpan.FromMinutes(10)) || release.ExitCode != 0)
        {
            throw new InvalidOperationException($"The release of {version} failed:\n{string.Join('\n', release.Output)}");
        }
    }

    private static void Run(string program, params string[] arguments) => RunBytes(program, arguments);

    private static byte[] RunBytes(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)) || process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed.");
        return output.ToArray();
    }

    public async Task DisposeAsync()
    {
        if (server is not null) await server.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
