using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Zandrel.Launch.Cache;

/// <summary>
/// The size and last-write time of files below the cache directory, for a check of many files. On Linux the
/// directory is held open and each file with a plain name (<see cref="CacheRelativePath.IsPlain"/>) is asked of
/// the C library's statx relative to it: one call, no path built, nothing allocated. Any other name, any entry
/// but a regular file, an error other than "not there", and every other system take the path through
/// <see cref="CacheRelativePath.TryResolve"/> and <see cref="FileInfo"/>, which decide as before.
/// </summary>
internal sealed partial class CacheFileStatus : IDisposable
{
    private const int OpenPath = 0x200000;
    private const int OpenCloseOnExec = 0x80000;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint WantedFields = 0x1 | 0x2 | 0x40 | 0x200; // type, mode, last write, size
    private const int MaskOffset = 0;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int LastWriteOffset = 112;
    private const int StatusBytes = 256;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int NoSuchEntry = 2;
    private const int NotADirectory = 20;

    private readonly string cachepath;
    private int directory;
    private int looksByPath;

    private CacheFileStatus(string cachepath, int directory)
    {
        this.cachepath = cachepath;
        this.directory = directory;
    }

    /// <summary>Opens the cache directory for looking at many files; without it every file is looked at through its path.</summary>
    public static CacheFileStatus Open(string cachepath)
    {
        if (!OperatingSystem.IsLinux()) return new CacheFileStatus(cachepath, -1);
        try
        {
            var directory = OpenDirectory(cachepath, OpenPath | OpenCloseOnExec);
            var looks = new CacheFileStatus(cachepath, directory);
            // A C library without statx (before glibc 2.28) is found out here, once.
            if (directory >= 0) looks.TryStatus(ResourceFiles.Manifest, out _);
            return looks;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new CacheFileStatus(cachepath, -1);
        }
    }

    /// <summary>How many looks took the path (the others were one statx each).</summary>
    internal int LooksByPath => looksByPath;

    /// <summary>The size and time of the file <paramref name="name"/> names in the cache directory; null when no file is there (or the name leaves it).</summary>
    // Runs once per cached file within the launch's first second, before tiering would optimize it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CachedFile? Look(string name)
    {
        if (directory >= 0 && CacheRelativePath.IsPlain(name) && TryStatus(name, out var found)) return found;
        Interlocked.Increment(ref looksByPath);
        if (!CacheRelativePath.TryResolve(cachepath, name, out var path)) return null;
        var file = new FileInfo(path);
        return file.Exists ? CachedFile.Of(file) : null;
    }

    public void Dispose()
    {
        if (directory >= 0) CloseDirectory(directory);
        directory = -1;
    }

    // True when statx settles it: a regular file, or nothing at that name. The buffers are written before they are read.
    // Runs once per cached file within the launch's first second, before tiering would optimize it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [SkipLocalsInit]
    private bool TryStatus(string name, out CachedFile? found)
    {
        found = null;
        Span<byte> path = stackalloc byte[ResourceName.MaxBytes + 1];
        if (!Encoding.UTF8.TryGetBytes(name, path[..^1], out var length)) return false;
        path[length] = 0;
        Span<byte> status = stackalloc byte[StatusBytes];
        if (Statx(directory, ref path[0], AtSymlinkNoFollow, WantedFields, ref status[0]) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error is NoSuchEntry or NotADirectory;
        }
        if ((MemoryMarshal.Read<uint>(status[MaskOffset..]) & WantedFields) != WantedFields) return false;
        if ((MemoryMarshal.Read<ushort>(status[ModeOffset..]) & TypeMask) != RegularFile) return false;
        var seconds = MemoryMarshal.Read<long>(status[LastWriteOffset..]);
        var nanoseconds = MemoryMarshal.Read<uint>(status[(LastWriteOffset + 8)..]);
        // As .NET reads a file's time: whole seconds since 1970, then the nanoseconds in 100 ns ticks.
        var ticks = DateTime.UnixEpoch.Ticks + (seconds * TimeSpan.TicksPerSecond) + (nanoseconds / 100);
        found = new CachedFile(MemoryMarshal.Read<long>(status[SizeOffset..]), ticks);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenDirectory(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseDirectory(int descriptor);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static partial int Statx(int directory, ref byte path, int flags, uint mask, ref byte status);
}
