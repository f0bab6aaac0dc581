namespace Engine.Web;

/// <summary>The free space of the disk that holds a path.</summary>
internal static class FreeSpace
{
    /// <summary>Bytes free to this user on the disk of <paramref name="path"/>'s directory; null when the system cannot tell.</summary>
    public static long? Available(string path)
    {
        var directory = Path.GetDirectoryName(path);
        while (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory)) directory = Path.GetDirectoryName(directory);
        if (string.IsNullOrEmpty(directory)) return null;
        try
        {
            // A drive root on Windows; elsewhere any path names its file system.
            return new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(directory)! : directory).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
