using System.Diagnostics;

namespace Demo;

/// <summary>
/// Where the app keeps its data (cache "dcache", preferences, log, instance lock): the folder the run
/// was given, handed to the app as its data directory (ZANDREL_DATA_DIR), else the one the app takes by
/// itself (ZANDREL_DATA_DIR, else the user's data directory).
/// </summary>
public sealed class AppDataFolder(string? root)
{
    /// <summary>The app's persistent data directory, as the app works it out.</summary>
    public string DataPath => ZandrelClient.DataDirectory.Facts(
        root is null ? ZandrelClient.DataDirectory.Chosen([]) : Path.GetFullPath(root), ZANDREL.BuildSettings.ApplicationId, ZANDREL.BuildSettings.ApplicationVersion).PersistentDataPath;

    /// <summary>The app's cache directory.</summary>
    public string CachePath => Path.Combine(DataPath, Preload.cachesubpath);

    /// <summary>Points the app started by <paramref name="start"/> at this folder.</summary>
    public void Apply(ProcessStartInfo start)
    {
        if (root is null) return;
        start.Environment[ZandrelClient.DataDirectory.Variable] = Path.GetFullPath(root);
    }

    /// <summary>Deletes the cache directory, so the next launch unpacks "res.zip" and downloads the rest again.</summary>
    public void ClearCache()
    {
        if (!Directory.Exists(CachePath)) return;
        Directory.Delete(CachePath, recursive: true);
        Console.WriteLine($"Cleared the cache {CachePath}");
    }
}
