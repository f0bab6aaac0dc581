using System.Runtime.InteropServices;

namespace Benchmarks.Lobby;

/// <summary>
/// The C library's allocator (glibc's malloc) as it sees itself: the bytes its callers hold and the freed bytes it keeps
/// in its arenas, and a trim that hands the kept pages back to the system. Not a number where the C library has no mallinfo2.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Bytes the process's native code holds through malloc, in MiB.</summary>
    public static double InUseMiB => Read(out var info) ? ((double)info.Allocated + info.Mapped) / 1048576.0 : double.NaN;

    /// <summary>Bytes freed to malloc and kept in its arenas rather than given back, in MiB.</summary>
    public static double FreeHeldMiB => Read(out var info) ? info.Free / 1048576.0 : double.NaN;

    /// <summary>Gives the free pages of every arena back to the system (malloc_trim); false where it cannot.</summary>
    public static bool Trim()
    {
        try
        {
            return malloc_trim(0) != 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool Read(out MallocInfo info)
    {
        try
        {
            info = mallinfo2();
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            info = default;
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial MallocInfo mallinfo2();

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    // struct mallinfo2 of 64-bit Linux: ten size_t fields, of which the soak reads hblkhd (bytes in chunks mmapped on
    // their own), uordblks (bytes in chunks in use in the arenas) and fordblks (bytes in free chunks in the arenas).
    [StructLayout(LayoutKind.Explicit, Size = 80)]
    private readonly struct MallocInfo
    {
        [FieldOffset(32)]
        public readonly nuint Mapped;

        [FieldOffset(56)]
        public readonly nuint Allocated;

        [FieldOffset(64)]
        public readonly nuint Free;
    }
}
