/*
 * Checks how DownloadedFile.Settle judges a file on disk against an expected MD5: it keeps a
 * match, deletes a mismatch unless told to keep it, and reports an unreadable file through the log
 * and its result instead of throwing. Each test works in its own temporary folder.
 */
using System.Security.Cryptography;
using Engine.App;
using Zandrel.Launch.Download;

namespace Shell.Tests.launch;

public sealed class DownloadedFileTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("zandrel-settle-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_file_that_matches_is_kept_and_one_that_does_not_is_removed()
    {
        var path = Path.Combine(directory, "a.bin");
        File.WriteAllText(path, "content");

        Assert.Equal(DownloadCheck.Kept, DownloadedFile.Settle(path, MD5.HashData("content"u8)));
        // The order matters: keepMismatch leaves the file in place, so the next call, without it,
        // still has a file to delete.
        Assert.Equal(DownloadCheck.MismatchKept, DownloadedFile.Settle(path, MD5.HashData("other"u8), keepMismatch: true));
        Assert.True(File.Exists(path));
        Assert.Equal(DownloadCheck.Mismatch, DownloadedFile.Settle(path, MD5.HashData("other"u8)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_logged_and_counts_as_a_failed_attempt()
    {
        // A directory where the file should be: opening it fails as a locked-away file does.
        var path = Directory.CreateDirectory(Path.Combine(directory, "locked.bin")).FullName;
        var lines = new List<(LogLevel, string)>();
        void Record(LogLevel level, string text)
        {
            // Log messages may arrive from other threads, and List is not made for concurrent
            // adds.
            lock (lines) lines.Add((level, text));
        }

        Log.MessageLogged += Record;
        try
        {
            Assert.Equal(DownloadCheck.Unreadable, DownloadedFile.Settle(path, MD5.HashData("x"u8)));
        }
        finally
        {
            // Unsubscribes even after a failed assertion, so the handler does not outlive the
            // test.
            Log.MessageLogged -= Record;
        }
        Assert.Contains(lines, l => l.Item1 == LogLevel.Error && l.Item2.StartsWith("Cannot check the downloaded \"locked.bin\"", StringComparison.Ordinal));
    }
}
