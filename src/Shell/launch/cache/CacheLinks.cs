using Engine.App;

namespace Zandrel.Launch.Cache;

/// <summary>
/// Removes symbolic links on the way to a path inside the cache directory: the folder is the shell's,
/// and a link in it would have a write land outside it. Each component is looked at without following
/// links, from the cache directory down, so the path written afterwards is real directories only.
/// </summary>
internal static class CacheLinks
{
    /// <summary>Removes every link among the components of <paramref name="target"/> below <paramref name="cacheRoot"/>, the target included; false when one could not be removed.</summary>
    public static bool Remove(string cacheRoot, string target)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(cacheRoot));
        var full = Path.GetFullPath(target);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return true;
        var at = root;
        try
        {
            foreach (var part in full[(root.Length + 1)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                at = Path.Combine(at, part);
                var entry = new FileInfo(at);
                if (entry.LinkTarget is { } pointsTo)
                {
                    Log.Warning($"Removed the link {at} (to {pointsTo}) from the cache directory: nothing is written through it.");
                    // A link to a directory is a directory entry on Windows; elsewhere any link is unlinked as a file.
                    if (OperatingSystem.IsWindows() && Directory.Exists(at)) Directory.Delete(at);
                    else entry.Delete();
                    return true;
                }
                if (!entry.Exists && !Directory.Exists(at)) return true;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot remove the link {at} from the cache directory: {e.Message}");
            return false;
        }
    }
}
