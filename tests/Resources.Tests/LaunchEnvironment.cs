using System.Collections.Concurrent;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Engine.App;
using ResourceServer;

namespace Resources.Tests;

/// <summary>
/// One installed app and its resource server: the app's temporary directories, a download root, a
/// real resource server on a free loopback port, and the build identity pointed at it (put back on dispose).
/// </summary>
internal sealed class LaunchEnvironment : InstalledApp
{
    private readonly ResourceServerHost server;
    private readonly ValueScope identity;

    public LaunchEnvironment(X509Certificate2? certificate = null)
        : this(certificate, [])
    {
    }

    private LaunchEnvironment(X509Certificate2? certificate, List<Uri> openedUrls)
        : base("zandrel-launch-", openedUrls.Add)
    {
        OpenedUrls = openedUrls;
        DownloadRoot = Directory.CreateDirectory(Path.Combine(Root, "server")).FullName;
        // The region code chooses the scheme: "0..." is plain HTTP, anything else HTTPS.
        Region = certificate is null ? "020001" : "220001";
        PlatformFolder = Directory.CreateDirectory(Path.Combine(DownloadRoot, Region, "down", "android")).FullName;

        server = Task.Run(() => ResourceServerHost.StartAsync(new ResourceServerOptions
        {
            Root = DownloadRoot,
            Certificate = certificate,
            RequestLog = Requests.Enqueue,
        })).GetAwaiter().GetResult();

        var url = new Uri(certificate is null ? server.HttpUrl : server.HttpsUrl!);
        ServerPort = url.Port;
        identity = BuildIdentity.PointAt($"127.0.0.1:{url.Port}", Region);
        Log.WriteToFile = false;
    }

    public string DownloadRoot { get; }

    /// <summary>The loopback port the resource server listens on.</summary>
    public int ServerPort { get; }

    public string Region { get; }

    /// <summary>The platform folder of the download root: where "info.txt" and the files are served from.</summary>
    public string PlatformFolder { get; }

    /// <summary>One line per request the server answered: method, path with query, status.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The addresses the app opened.</summary>
    public List<Uri> OpenedUrls { get; }

    /// <summary>The requests for resource files (everything but the manifest), by path below the platform folder.</summary>
    public List<string> FileRequests() =>
        Requests.Select(line => line.Split(' ')[1])
            .Select(path => path.Split('?')[0])
            .Where(path => !path.EndsWith("/info.txt", StringComparison.Ordinal))
            .Select(path => path[$"/{Region}/down/android/".Length..])
            .ToList();

    /// <summary>The test game assembly, built with the tests.</summary>
    public static readonly string GameAssembly = Path.Combine(AppContext.BaseDirectory, "scripts", "ScriptGame.dll");

    /// <summary>The test game, encrypted under the file key as the packer writes it.</summary>
    public static byte[] EncryptedGame() => EncryptedGame(File.ReadAllBytes(GameAssembly));

    /// <summary>An assembly image encrypted under the file key as the packer writes it.</summary>
    public static byte[] EncryptedGame(byte[] image) => ZANDREL.Encrypt.DES.Encrypt(image, ZANDREL.Version.FKey);

    /// <summary>Puts the encrypted test game on the resource server as "game.dat" and returns its manifest entry.</summary>
    public string PublishGame()
    {
        File.WriteAllBytes(Path.Combine(PlatformFolder, "game.dat"), EncryptedGame());
        return "game.dat:g1";
    }

    /// <summary>Puts a file on the resource server.</summary>
    public void Publish(string name, string content)
    {
        var path = Path.Combine(PlatformFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    public void Unpublish(string name) => File.Delete(Path.Combine(PlatformFolder, name));

    /// <summary>Publishes the remote manifest with the given file entries.</summary>
    public void PublishManifest(IEnumerable<string> entries, string mver = "1.0.0", string url = "https://store.example/zandrel")
    {
        var manifest = new ResInfo { mver = mver, url = url, ver = "7.1", dver = "7.2", date = "2025-03-14", filelist = entries.ToList() };
        manifest.filecount = manifest.filelist.Count;
        File.WriteAllText(Path.Combine(PlatformFolder, "info.txt"), manifest.ToJson(), Encoding.UTF8);
    }

    /// <summary>Writes the local manifest into the cache directory, as an earlier completed update would have.</summary>
    public void SeedLocalManifest(params string[] entries)
    {
        Directory.CreateDirectory(CachePath);
        var local = new ResInfo { mver = "1.0.0", ver = "1", dver = "1", filelist = entries.ToList(), filecount = entries.Length };
        File.WriteAllText(Path.Combine(CachePath, "info.txt"), local.ToJson() + "\n");
    }

    public string CachedText(string name) => File.ReadAllText(Path.Combine(CachePath, name));

    public override void Dispose()
    {
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        identity.Dispose();
        base.Dispose();
    }
}
