namespace Demo;

/// <summary>The app's data directory and its cache directory "dcache", as the app works them out.</summary>
public static class DemoCache
{
    /// <summary>The data directory the app takes for <paramref name="chosen"/> (the demo's --data), the environment's or the per-user default.</summary>
    public static string DataDirectory(string? chosen) =>
        ZandrelClient.DataDirectory.Facts(chosen ?? ZandrelClient.DataDirectory.Chosen([]), ZANDREL.BuildSettings.ApplicationId, ZANDREL.BuildSettings.ApplicationVersion).PersistentDataPath;

    /// <summary>Deletes the cache directory of <paramref name="dataDirectory"/>, so the next launch unpacks "res.zip" and downloads the rest again.</summary>
    public static void Clear(string dataDirectory)
    {
        var path = System.IO.Path.Combine(dataDirectory, Preload.cachesubpath);
        if (!Directory.Exists(path)) return;
        Directory.Delete(path, recursive: true);
        Console.WriteLine($"Cleared the cache {path}");
    }
}
