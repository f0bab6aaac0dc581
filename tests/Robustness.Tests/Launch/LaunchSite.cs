using System.Text;
using Engine.App;

namespace Robustness.Tests.Launch;

/// <summary>
/// One installed app and a scripted resource server: the app's temporary directories, a download
/// root, and the build identity pointed at the server. Everything process-wide is put back on dispose.
/// </summary>
internal sealed class LaunchSite : InstalledApp
{
    public const string Region = "020001";

    private readonly ValueScope identity;
    private readonly ValueScope settings = new ValueScope()
        .Keep(() => Engine.Web.WebRequest.DefaultIdleTimeout, value => Engine.Web.WebRequest.DefaultIdleTimeout = value)
        .Set(() => Log.WriteToConsole, value => Log.WriteToConsole = value, false)
        .Set(() => Log.WriteToFile, value => Log.WriteToFile = value, false);

    public LaunchSite()
        : base("zandrel-robust-")
    {
        var downloadRoot = Directory.CreateDirectory(Path.Combine(Root, "server")).FullName;
        PlatformFolder = Directory.CreateDirectory(Path.Combine(downloadRoot, Region, "down", "android")).FullName;
        Server = new ScriptedResourceServer(downloadRoot);
        identity = BuildIdentity.PointAt($"127.0.0.1:{Server.Port}", Region);
    }

    /// <summary>Where "info.txt" and the files are served from.</summary>
    public string PlatformFolder { get; }

    public ScriptedResourceServer Server { get; }

    /// <summary>The request path of a served file.</summary>
    public static string PathOf(string name) => $"/{Region}/down/android/{name}";

    /// <summary>Puts the encrypted test game on the server as "game.dat" and returns its manifest entry.</summary>
    public string PublishGame()
    {
        var game = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "scripts", "ScriptGame.dll"));
        Publish("game.dat", ZANDREL.Encrypt.DES.Encrypt(game, ZANDREL.Version.FKey));
        return "game.dat:g1";
    }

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

    /// <summary>Every file below the site's root that is neither served nor in the app's directories: what escaped them.</summary>
    public List<string> StrayFiles() =>
        Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Where(path => !path.StartsWith(DataPath + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !path.StartsWith(StreamingAssets + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !path.StartsWith(Path.Combine(Root, "server") + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToList();

    public override void Dispose()
    {
        Server.Dispose();
        identity.Dispose();
        settings.Dispose();
        base.Dispose();
    }
}
