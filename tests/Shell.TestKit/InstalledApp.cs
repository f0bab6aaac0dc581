using Engine.App;

namespace TestKit;

/// <summary>
/// An installed app in a new temporary directory: its persistent data ("data") and streaming assets
/// ("streaming") directories and the facts naming them, with the launch's download statistics reset.
/// The directory goes on dispose. The launch fixtures build on it.
/// </summary>
public class InstalledApp : IDisposable
{
    public InstalledApp(string prefix, Action<Uri>? urlOpener = null)
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
        DataPath = Directory.CreateDirectory(Path.Combine(Root, "data")).FullName;
        StreamingAssets = Directory.CreateDirectory(Path.Combine(Root, "streaming")).FullName;
        var facts = new ApplicationFacts { Version = "1.0.0", PersistentDataPath = DataPath, StreamingAssetsPath = StreamingAssets };
        Facts = urlOpener is null ? facts : facts with { UrlOpener = urlOpener };
        Preload.mpmin = ulong.MaxValue;
        Preload.mpmax = 0;
    }

    public string Root { get; }

    public string DataPath { get; }

    public string StreamingAssets { get; }

    /// <summary>The installed app's facts: version 1.0.0 and its directories.</summary>
    public ApplicationFacts Facts { get; }

    /// <summary>The launch's cache directory below the persistent data.</summary>
    public string CachePath => Path.Combine(DataPath, "dcache");

    /// <summary>The local manifest in the cache directory, or null when there is none.</summary>
    public ResInfo? LocalManifest()
    {
        var path = Path.Combine(CachePath, "info.txt");
        return File.Exists(path) ? ResInfo.FromJson(File.ReadAllText(path)) : null;
    }

    /// <summary>Starts the app: a headless player with a manual clock loading the scene "PreLoading".</summary>
    public LaunchRun Launch() => new(Facts);

    public virtual void Dispose()
    {
        Directory.Delete(Root, recursive: true);
        GC.SuppressFinalize(this);
    }
}
