using Engine.App;

namespace Zandrel.Launch.Cache;

/// <summary>
/// Clears what stands in the way of a file about to be downloaded into the cache: a link on its way
/// (<see cref="CacheLinks"/>), a directory at its path, or a file where one of its directories must go. Both lie inside the cache directory,
/// are no listed file, and would otherwise fail every attempt of every launch.
/// </summary>
internal static class CacheObstacles
{
    /// <summary>Removes the obstacles to <paramref name="target"/> below <paramref name="cacheRoot"/>; false when one could not be removed.</summary>
    public static bool Clear(string cacheRoot, string target)
    {
        if (!CacheLinks.Remove(cacheRoot, target)) return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(cacheRoot));
        var full = Path.GetFullPath(target);
        try
        {
            for (var directory = Path.GetDirectoryName(full); directory is not null && directory.Length > root.Length; directory = Path.GetDirectoryName(directory))
            {
                if (!File.Exists(directory)) continue;
                Log.Warning($"Removed the file {directory}: the directory of {full} goes there.");
                File.Delete(directory);
            }
            if (Directory.Exists(full))
            {
                Log.Warning($"Removed the directory {full}: a listed file goes there.");
                Directory.Delete(full, recursive: true);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot clear the way to {full}: {e.Message}");
            return false;
        }
    }
}
