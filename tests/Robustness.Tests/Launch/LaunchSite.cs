using System.Text;
using Engine.App;

namespace Robustness.Tests.Launch;

/// <summary>
/// One installed app and a scripted resource server: temporary persistent data, streaming assets
/// and download root directories, and the build identity pointed at the server. Everything
/// process-wide is put back on dispose.
/// </summary>
internal sealed class LaunchSite : IDisposable
{
    public const string Region = "020001";

    private readonly string hostName = ZANDREL.Version.HostName;
    private readonly string regionId = ZANDREL.Version.RegionID;
    private readonly string resver = ZANDREL.Version.resver;
    private readonly string dver = ZANDREL.Version.dver;
    private readonly TimeSpan idleTimeout = Engine.Web.WebRequest.DefaultIdleTimeout;
    private readonly bool logToConsole = Log.WriteToConsole;
    private readonly bool logToFile = Log.WriteToFile;

    public LaunchSite()
    {
        Root = Directory.CreateTempSubdirectory("zandrel-robust-").FullName;
        DataPath = Directory.CreateDirectory(Path.Combine(Root, "data")).FullName;
        StreamingAssets = Directory.CreateDirectory(Path.Combine(Root, "streaming")).FullName;
        var downloadRoot = Directory.CreateDirectory(Path.Combine(Root, "server")).FullName;
        PlatformFolder = Directory.CreateDirectory(Path.Combine(downloadRoot, Region, "down", "android")).FullName;
        Server = new ScriptedResourceServer(downloadRoot);

        ZANDREL.Version.HostName = $"127.0.0.1:{Server.Port}";
        ZANDREL.Version.RegionID = Region;
        Facts = new ApplicationFacts { Version = "1.0.0", PersistentDataPath = DataPath, StreamingAssetsPath = StreamingAssets };
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        Preload.mpmin = ulong.MaxValue;
        Preload.mpmax = 0;
    }

    public string Root { get; }

    /// <summary>The installed app's facts: its directories.</summary>
    public ApplicationFacts Facts { get; }

    public string DataPath { get; }

    public string StreamingAssets { get; }

    /// <summary>Where "info.txt" and the files are served from.</summary>
    public string PlatformFolder { get; }

    public ScriptedResourceServer Server { get; }

    public string CachePath => Path.Combine(DataPath, "dcache");

    /// <summary>The request path of a served file.</summary>
    public static string PathOf(string name) => $"/{Region}/down/android/{name}";

    /// <summary>Puts the encrypted test game on the server as "game.dat" and returns its manifest entry.</summary>
    public string PublishGame()
    {
        var game = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "scripts", "ScriptGame.dll"));
        Publish("game.dat", ZANDREL.Encrypt.DES.Encrypt(game, ZANDREL.Version.FKey));
        return "game.dat:g1";
    }

    /// <summary>Starts the app: a headless player with a manual clock loading the scene "PreLoading".</summary>
    public Resources.Tests.LaunchRun Launch() => new(Facts);

    public void Publish(string name, byte[] content)
    {
        var path = Path.Combine(PlatformFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    public void Publish(string name, string content) => Publish(name, Encoding.UTF8.GetBytes(content));

    /// <summary>Publishes the remote manifest with the given file entries.</summary>
    public void PublishManifest(IEnumerable<string> entries)
    {
        var manifest = new ResInfo { mver = "1.0.0", ver = "7.1", dver = "7.2", date = "2025-03-14", filelist = entries.ToList() };
        manifest.filecount = manifest.filelist.Count;
        PublishManifestText(manifest.ToJson());
    }

    public void PublishManifestText(string text) => File.WriteAllText(Path.Combine(PlatformFolder, "info.txt"), text, Encoding.UTF8);

    public ResInfo? LocalManifest()
    {
        var path = Path.Combine(CachePath, "info.txt");
        return File.Exists(path) ? ResInfo.FromJson(File.ReadAllText(path)) : null;
    }

    /// <summary>Every file below the site's root that is neither served nor in the app's directories: what escaped them.</summary>
    public List<string> StrayFiles() =>
        Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Where(path => !path.StartsWith(DataPath + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !path.StartsWith(StreamingAssets + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !path.StartsWith(Path.Combine(Root, "server") + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToList();

    public void Dispose()
    {
        Server.Dispose();
        ZANDREL.Version.HostName = hostName;
        ZANDREL.Version.RegionID = regionId;
        ZANDREL.Version.resver = resver;
        ZANDREL.Version.dver = dver;
        Engine.Web.WebRequest.DefaultIdleTimeout = idleTimeout;
        Log.WriteToConsole = logToConsole;
        Log.WriteToFile = logToFile;
        Directory.Delete(Root, recursive: true);
    }
}
