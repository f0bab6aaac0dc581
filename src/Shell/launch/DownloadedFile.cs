using System.Security.Cryptography;
using Engine.App;

/// <summary>
/// Settles a file that a download routine wrote: checks it against the MD5 its manifest entry names
/// and forces it onto the disk, so the local manifest that lists it is never written before it.
/// </summary>
internal static class DownloadedFile
{
    /// <summary>
    /// Checks and flushes the file; a file that does not match <paramref name="expectedMd5"/> is removed,
    /// unless <paramref name="keepMismatch"/> is set. Runs off the main thread.
    /// </summary>
    public static DownloadCheck Settle(string path, byte[]? expectedMd5, bool keepMismatch = false)
    {
        var name = Path.GetFileName(path);
        try
        {
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0))
            {
                var matches = expectedMd5 is null || MD5.HashData(stream).AsSpan().SequenceEqual(expectedMd5);
                if (matches || keepMismatch)
                {
                    stream.Flush(flushToDisk: true);
                    return matches ? DownloadCheck.Kept : DownloadCheck.MismatchKept;
                }
            }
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
