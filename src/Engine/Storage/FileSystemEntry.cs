using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Tells regular files from links, FIFOs, sockets and devices, and renames any of them. .NET reports
/// all of those as plain files and follows links, and opening a FIFO blocks until a writer comes, so
/// the C library is asked instead.
/// </summary>
internal static partial class FileSystemEntry
{
    private const int AtCurrentDirectory = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int DarwinModeOffset = 4;
    private const int TypeMask = 0xF000;

    /// <summary>The kind of entry at <paramref name="path"/>; a symbolic link is reported as one, never followed.</summary>
    public static EntryKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows()) return KindFromAttributes(path);
        var buffer = new byte[256];
        int result;
        int modeOffset;
        if (OperatingSystem.IsLinux())
        {
            result = Statx(AtCurrentDirectory, path, AtSymlinkNoFollow, StatxType, buffer);
            modeOffset = StatxModeOffset;
        }
        else
        {
            result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? DarwinLstat64(path, buffer) : DarwinLstat(path, buffer);
            modeOffset = DarwinModeOffset;
        }
        if (result != 0) return EntryKind.Missing;
        return (BitConverter.ToUInt16(buffer, modeOffset) & TypeMask) switch
        {
            0x8000 => EntryKind.RegularFile,
            0x4000 => EntryKind.Directory,
            0xA000 => EntryKind.SymbolicLink,
            _ => EntryKind.Special,
        };
    }

    /// <summary>Renames the entry itself (a link is moved, not its target) to <paramref name="destination"/> on the same file system.</summary>
    public static void Rename(string source, string destination)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(source)) Directory.Move(source, destination);
            else File.Move(source, destination);
            return;
        }
        if (RenameEntry(source, destination) != 0)
        {
            throw new IOException($"{source} cannot be renamed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
    }

    // Windows has no FIFOs or devices inside a directory tree; links are reparse points.
    private static EntryKind KindFromAttributes(string path)
    {
        FileSystemInfo entry = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (!entry.Exists) return EntryKind.Missing;
        if (entry.LinkTarget is not null) return EntryKind.SymbolicLink;
        return entry is DirectoryInfo ? EntryKind.Directory : EntryKind.RegularFile;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int DarwinLstat(string path, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "lstat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int DarwinLstat64(string path, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int RenameEntry(string source, string destination);
}
