using System.Diagnostics;

namespace Demo;

/// <summary>
/// Where the app keeps its data (cache "dcache", preferences, log): the user's data directory, or for a
/// run given its own folder, below that folder, reached through the variable the system's per-user
/// data directory is read from.
/// </summary>
public sealed class AppDataFolder(string? root)
{
    /// <summary>The app's persistent data directory, as the app works it out.</summary>
    public string DataPath => Path.Combine(
        root is null ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : OperatingSystem.IsMacOS() ? Path.Combine(root, "Library", "Application Support") : root,
        ZANDREL.BuildSettings.ApplicationId);

    /// <summary>The app's cache directory.</summary>
    public string CachePath => Path.Combine(DataPath, Preload.cachesubpath);

    /// <summary>Points the app started by <paramref name="start"/> at this folder.</summary>
    public void Apply(ProcessStartInfo start)
    {
        if (root is null) return;
        Directory.CreateDirectory(root);
        start.Environment[OperatingSystem.IsWindows() ? "LOCALAPPDATA" : OperatingSystem.IsMacOS() ? "HOME" : "XDG_DATA_HOME"] = root;
    }

    /// <summary>Deletes the cache directory, so the next launch unpacks "res.zip" and downloads the rest again.</summary>
    public void ClearCache()
    {
        if (!Directory.Exists(CachePath)) return;
        Directory.Delete(CachePath, recursive: true);
        Console.WriteLine($"Cleared the cache {CachePath}");
    }
}
