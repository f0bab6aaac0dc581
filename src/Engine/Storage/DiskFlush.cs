using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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
    /// Starts writing <paramref name="file"/>'s bytes to disk and returns without waiting (Linux; a no-op
    /// elsewhere). It promises nothing by itself: a later <see cref="Files"/> still makes them durable, and
    /// then waits only for what is not written yet, so files started while others are being written cost
    /// little at the flush.
    /// </summary>
    public static void Begin(SafeFileHandle file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!OperatingSystem.IsLinux()) return;
        // Only a hint: where the call fails the flush does the whole work.
        _ = SyncFileRange((int)file.DangerousGetHandle(), 0, 0, SyncFileRangeWrite);
    }

    /// <summary>Flushes one file's written bytes and size to disk.</summary>
    public static void Single(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        stream.Flush(flushToDisk: true);
    }

    private const uint SyncFileRangeWrite = 2;

    [LibraryImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static partial int SyncFileRange(int fd, long offset, long bytes, uint flags);

    [LibraryImport("libc", EntryPoint = "syncfs", SetLastError = true)]
    private static partial int SyncFileSystem(int fd);
}
