using Engine.App;

namespace Zandrel.Launch.Cache;

/// <summary>
/// After a completed update, removes from the cache directory what the local manifest does not list:
/// files of earlier releases, strays and links. The cache then holds the listed files and the shell's
/// own ("info.txt", "info.idx", "release.json", and "game.dat", which the hand-over loads even when an
/// unsigned manifest leaves it out). Links are removed, never followed.
/// </summary>
internal static class CacheCleanup
{
    private static readonly string[] ShellFiles = [ResourceFiles.Manifest, ResourceFiles.CacheIndex, ResourceFiles.Release, ResourceFiles.Script];

    /// <summary>Removes every entry below <paramref name="cachepath"/> that is not a listed file, a directory on the way to one, or a shell file; returns how many files went.</summary>
    public static int Run(string cachepath, IEnumerable<string> listed)
    {
        var keep = new HashSet<string>(PathComparers.Platform);
        foreach (var entry in listed) keep.Add(ManifestEntry.Parse(entry).Name);
        foreach (var name in ShellFiles) keep.Add(name);
        var directories = new HashSet<string>(PathComparers.Platform);
        foreach (var name in keep)
        {
            for (var slash = name.IndexOf('/', StringComparison.Ordinal); slash > 0; slash = name.IndexOf('/', slash + 1)) directories.Add(name[..slash]);
        }
        var removed = 0;
        try
        {
            Walk(new DirectoryInfo(cachepath), "", keep, directories, ref removed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot look through the cache directory {cachepath} for files the local manifest does not list: {e.Message}");
        }
        if (removed > 0) Log.Info($"Removed {removed:N0} files the local manifest does not list from the cache directory.");
        return removed;
    }

    private static void Walk(DirectoryInfo directory, string prefix, HashSet<string> keep, HashSet<string> directories, ref int removed)
    {
        foreach (var entry in directory.EnumerateFileSystemInfos())
        {
            var name = prefix + entry.Name;
            try
            {
                if (entry.LinkTarget is null && entry is DirectoryInfo inner && directories.Contains(name))
                {
                    Walk(inner, name + "/", keep, directories, ref removed);
                }
                else if (entry.LinkTarget is not null || !keep.Contains(name) || entry is DirectoryInfo)
                {
                    removed += Remove(entry);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot remove {entry.FullName}, which the local manifest does not list: {e.Message}");
            }
        }
    }

    private static int Remove(FileSystemInfo entry)
    {
        if (entry is DirectoryInfo directory && entry.LinkTarget is null)
        {
            var files = directory.EnumerateFiles("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }).Count();
            directory.Delete(recursive: true);
            return files;
        }
        if (OperatingSystem.IsWindows() && entry is DirectoryInfo link) link.Delete();
        else File.Delete(entry.FullName);
        return 1;
    }
}
