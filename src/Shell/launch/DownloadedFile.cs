using System.Security.Cryptography;
using Engine.App;

/// <summary>Checks a file that a download routine wrote against the MD5 its manifest entry names.</summary>
internal static class DownloadedFile
{
    /// <summary>Files up to this size are hashed at once on the main thread (well under a millisecond); larger ones off it.</summary>
    private const long QuickToHashBytes = 256 * 1024;

    /// <summary>Whether the file is small enough to hash without holding up the frame.</summary>
    public static bool IsQuickToHash(string path)
    {
        var file = new FileInfo(path);
        return file.Exists && file.Length <= QuickToHashBytes;
    }

    /// <summary>
    /// Checks the file; a file that does not match <paramref name="expectedMd5"/> is removed, unless
    /// <paramref name="keepMismatch"/> is set. An I/O error (a file locked away) is logged and reported.
    /// </summary>
    public static DownloadCheck Settle(string path, byte[] expectedMd5, bool keepMismatch = false)
    {
        var name = Path.GetFileName(path);
        try
        {
            bool matches;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0)) matches = MD5.HashData(stream).AsSpan().SequenceEqual(expectedMd5);
            if (matches) return DownloadCheck.Kept;
            if (keepMismatch) return DownloadCheck.MismatchKept;
            Log.Error($"The downloaded \"{name}\" does not match the manifest's digest; it is removed and fetched again.");
            File.Delete(path);
            return DownloadCheck.Mismatch;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot check the downloaded \"{name}\": {e.Message}; the attempt counts as failed.");
            return DownloadCheck.Unreadable;
        }
    }
}
