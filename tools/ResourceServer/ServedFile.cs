using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ResourceServer;

/// <summary>
/// Opens a file below the root the way nothing can swap under it: one directory handle after the
/// other from the root, none following a link, the last opened without blocking (a FIFO never waits
/// for a writer), and the open handle itself checked to be a regular file. What is served is what was
/// checked, whatever is renamed meanwhile. On Windows, which has no FIFOs, the path is checked by name.
/// </summary>
internal static partial class ServedFile
{
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int DarwinModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    /// <summary>The opened regular file that <paramref name="segments"/> name below <paramref name="root"/>, or null.</summary>
    public static FileStream? Open(string root, string[] segments, int bufferSize)
    {
        if (OperatingSystem.IsWindows()) return OpenByName(root, segments, bufferSize);
        var flags = OpenFlags.ForThisSystem();
        var directory = OpenAt(-100, root, flags.ReadOnly | flags.Directory | flags.CloseOnExec);
        if (directory < 0) return null;
        try
        {
            for (var i = 0; i < segments.Length - 1; i++)
            {
                var next = OpenAt(directory, segments[i], flags.ReadOnly | flags.Directory | flags.NoFollow | flags.CloseOnExec);
                Close(directory);
                directory = next;
                if (directory < 0) return null;
            }
            var file = OpenAt(directory, segments[^1], flags.ReadOnly | flags.NoFollow | flags.NonBlocking | flags.CloseOnExec);
            if (file < 0) return null;
            var handle = new SafeFileHandle((nint)file, ownsHandle: true);
            if (!IsRegularFile(file))
            {
                handle.Dispose();
                return null;
            }
            return new FileStream(handle, FileAccess.Read, bufferSize);
        }
        finally
        {
            if (directory >= 0) Close(directory);
        }
    }

    private static FileStream? OpenByName(string root, string[] segments, int bufferSize)
    {
        if (ServedPath.Resolve(root, segments) is not { } path) return null;
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsRegularFile(int file)
    {
        var buffer = new byte[256];
        int result;
        int modeOffset;
        if (OperatingSystem.IsLinux())
        {
            result = Statx(file, "", AtEmptyPath, StatxType, buffer);
            modeOffset = StatxModeOffset;
        }
        else
        {
            result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? DarwinFstat64(file, buffer) : DarwinFstat(file, buffer);
            modeOffset = DarwinModeOffset;
        }
        return result == 0 && (BitConverter.ToUInt16(buffer, modeOffset) & TypeMask) == RegularFile;
    }

    /// <summary>The open flags, which differ between systems and processors.</summary>
    private readonly record struct OpenFlags(int ReadOnly, int Directory, int NoFollow, int NonBlocking, int CloseOnExec)
    {
        public static OpenFlags ForThisSystem()
        {
            if (OperatingSystem.IsMacOS()) return new(0, 0x100000, 0x100, 0x4, 0x1000000);
            // Linux: x86 and x64 differ from the ARM processors in two of them.
            var x86 = RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.X86;
            return new(0, x86 ? 0x10000 : 0x4000, x86 ? 0x20000 : 0x8000, 0x800, 0x80000);
        }
    }

    [LibraryImport("libc", EntryPoint = "openat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenAt(int directory, string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int file);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "fstat")]
    private static partial int DarwinFstat(int file, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64")]
    private static partial int DarwinFstat64(int file, [Out] byte[] buffer);
}
