using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Forces written files onto the disk, so a record that lists them can be written after them and
/// never outlive them in a crash.
/// </summary>
public static partial class DiskFlush
{
    /// <summary>
    /// Flushes <paramref name="files"/> to disk. On Linux one syncfs of their file system does it
    /// for all of them (a flush per file costs far more for many small files); elsewhere each file
    /// is flushed, in parallel. The files must lie on one file system.
    /// </summary>
    public static void Files(IReadOnlyList<string> files)
    {
        if (files.Count == 0) return;
        if (OperatingSystem.IsLinux())
        {
            using var handle = File.OpenHandle(files[0]);
            if (SyncFileSystem((int)handle.DangerousGetHandle()) == 0) return;
        }
        Parallel.ForEach(files, Single);
    }

    /// <summary>
    /// Writes what has been written so far to the file system of <paramref name="path"/> to disk, and waits
    /// for it (Linux: one syncfs; elsewhere nothing, as <see cref="Files"/> flushes each file there). It
    /// promises nothing of files written later: called while files are still being written, it leaves a
    /// later <see cref="Files"/> less to wait for.
    /// </summary>
    public static void Ahead(string path)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var handle = File.OpenHandle(path);
        // Only a head start: where the call fails, the flush after it does the whole work.
        _ = SyncFileSystem((int)handle.DangerousGetHandle());
    }

    /// <summary>Flushes one file's written bytes and size to disk.</summary>
    public static void Single(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        stream.Flush(flushToDisk: true);
    }

    [LibraryImport("libc", EntryPoint = "syncfs", SetLastError = true)]
    private static partial int SyncFileSystem(int fd);
}
