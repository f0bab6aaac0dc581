using Zandrel.Launch.Cache;
using Zandrel.Launch.Download;

namespace Zandrel.Launch.Archive;

/// <summary>
/// Copies the packaged archive into the cache directory with a plain file copy: the streaming assets
/// directory is a local folder on desktop. The copy keeps the bounds a download of it would have, the
/// file cap and the disk's reserve, and a copy that fails leaves no file behind.
/// </summary>
internal static class PackagedArchiveCopy
{
    /// <summary>Copies <paramref name="source"/> to <paramref name="target"/>; null when the copy is in place, otherwise why not.</summary>
    public static ArchiveCopyFailure? Copy(string source, string target)
    {
        try
        {
            var length = new FileInfo(source).Length;
            if (length > ResourceLimits.FileMaxBytes)
            {
                return new ArchiveCopyFailure($"the file of {length:N0} bytes is longer than the limit of {ResourceLimits.FileMaxBytes:N0} bytes", OverFileCap: true);
            }
            var directory = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(directory);
            var free = DiskReserve.FreeBytes(directory);
            var reserve = DiskReserve.Of(free);
            if (free - length < reserve)
            {
                return new ArchiveCopyFailure($"the disk of {target} has {free:N0} bytes free, and {length:N0} more must leave {reserve:N0} bytes free", OverFileCap: false);
            }
            // A file or link left at the target is removed, so the copy is created new and never written through a link.
            File.Delete(target);
            File.Copy(source, target, overwrite: false);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Discard(target);
            return new ArchiveCopyFailure(e.Message, OverFileCap: false);
        }
    }

    private static void Discard(string target)
    {
        try
        {
            File.Delete(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: the failure is reported already, and the next launch replaces the file.
        }
    }
}
