using System.Runtime.InteropServices;

namespace Engine.Scene;

/// <summary>
/// Gives the pages of freed native memory back to the system: glibc's malloc keeps freed blocks in its arenas and returns
/// only what lies at an arena's top, so the native code of a frame loop (the GL driver most, which allocates and frees
/// every frame on many threads) leaves the resident size creeping up with pages it no longer uses. A trim after a scene
/// load, while the load's frame is long anyway, hands them back (malloc_trim). Nothing where the C library has no such call.
/// </summary>
internal static partial class NativeHeapTrim
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Run()
    {
        if (unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
