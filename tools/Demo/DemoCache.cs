namespace Demo;

/// <summary>The app's cache directory "dcache" in its persistent data directory, as the app works it out.</summary>
public static class DemoCache
{
    public static string Path => System.IO.Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        ZANDREL.BuildSettings.ApplicationId,
        Preload.cachesubpath);

    /// <summary>Deletes the cache directory, so the next launch unpacks "res.zip" and downloads the rest again.</summary>
    public static void Clear()
    {
        if (!Directory.Exists(Path)) return;
        Directory.Delete(Path, recursive: true);
        Console.WriteLine($"Cleared the cache {Path}");
    }
}
