using Engine.Web;

namespace Zandrel.Launch.Cache;

/// <summary>
/// How much free space a write into the cache must leave on its disk: the smaller of the reserve
/// (<see cref="WebRequest.DefaultFreeSpaceReserve"/>, 64 MiB unless set) and half the space free when
/// the write begins. So a disk with room to spare keeps the full reserve, and on a nearly full disk a
/// small file that fits is still written, while no one write takes more than half of what is left.
/// </summary>
internal static class DiskReserve
{
    /// <summary>The bytes to leave free on the disk of <paramref name="directory"/>, given what is free there now.</summary>
    public static long For(string directory) => Of(FreeBytes(directory));

    /// <summary>The bytes to leave free when <paramref name="free"/> bytes are free.</summary>
    public static long Of(long free) => Math.Min(WebRequest.DefaultFreeSpaceReserve, free / 2);

    /// <summary>Bytes free to this user on the disk of <paramref name="directory"/> (or its nearest existing parent).</summary>
    public static long FreeBytes(string directory)
    {
        var full = Path.GetFullPath(directory);
        return new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(full)! : ExistingAncestor(full)).AvailableFreeSpace;
    }

    private static string ExistingAncestor(string path)
    {
        while (!Directory.Exists(path)) path = Path.GetDirectoryName(path) ?? "/";
        return path;
    }
}
