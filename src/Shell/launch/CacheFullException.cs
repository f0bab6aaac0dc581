/// <summary>The cache directory's file system has less free space than is about to be written.</summary>
public sealed class CacheFullException(string message) : IOException(message)
{
    /// <summary>Throws when the file system of <paramref name="directory"/> has fewer than <paramref name="bytes"/> bytes free.</summary>
    public static void ThrowIfShort(string directory, long bytes)
    {
        var full = Path.GetFullPath(directory);
        var free = new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(full)! : ExistingAncestor(full)).AvailableFreeSpace;
        if (free < bytes) throw new CacheFullException($"{bytes} bytes are to be written below {directory}, but only {free} bytes are free.");
    }

    private static string ExistingAncestor(string path)
    {
        while (!Directory.Exists(path)) path = Path.GetDirectoryName(path) ?? "/";
        return path;
    }
}
