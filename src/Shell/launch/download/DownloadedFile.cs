using System.Security.Cryptography;
using Engine.App;
using Engine.Web;
using Zandrel.Launch.Cache;

namespace Zandrel.Launch.Download;

/// <summary>Checks a file that a download routine wrote against the MD5 its manifest entry names and, signed, the release statement's length and SHA-256.</summary>
internal static class DownloadedFile
{
    /// <summary>Files up to this size are hashed at once on the main thread (well under a millisecond); larger ones off it.</summary>
    public const long QuickToHashBytes = 256 * 1024;

    /// <summary>Whether the file is small enough to hash without holding up the frame.</summary>
    public static bool IsQuickToHash(string path)
    {
        var file = new FileInfo(path);
        return file.Exists && file.Length <= QuickToHashBytes;
    }

    /// <summary>
    /// The digests of the file from what its requests wrote (<paramref name="received"/>), or null when they do not
    /// cover the file as it lies (its length differs), which then is read back.
    /// </summary>
    public static FileDigests? Received(BodyDigest received, string path, bool withSha256)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length != received.Length) return null;
        var sha256 = withSha256 ? new FileFacts(received.Length, Convert.ToHexStringLower(received.HashOf(HashAlgorithmName.SHA256))) : (FileFacts?)null;
        return new FileDigests(received.HashOf(HashAlgorithmName.MD5), sha256);
    }

    /// <summary>
    /// Checks the file, from its <paramref name="known"/> digests or else in one read, against <paramref name="expectedMd5"/> and, when given, the length and
    /// SHA-256 of <paramref name="stated"/>; a file that does not match is removed, unless <paramref name="keepMismatch"/>
    /// is set and only its MD5 differs. An I/O error (a file locked away) is logged and reported.
    /// </summary>
    public static DownloadCheck Settle(string path, byte[] expectedMd5, FileFacts? stated = null, bool keepMismatch = false, FileDigests? known = null)
    {
        var name = Path.GetFileName(path);
        try
        {
            var digests = known ?? FileDigests.Of(path, withSha256: stated is not null);
            if (stated is { } signed && digests.Facts != signed)
            {
                Log.Error($"The downloaded \"{name}\" ({digests.Facts}) does not match the release statement ({signed}); it is removed and fetched again.");
            }
            else if (digests.Match(expectedMd5, stated)) return DownloadCheck.Kept;
            else if (keepMismatch) return DownloadCheck.MismatchKept;
            else Log.Error($"The downloaded \"{name}\" does not match the manifest's digest; it is removed and fetched again.");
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
