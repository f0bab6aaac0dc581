using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Resources.Tests;

/// <summary>Makes FIFOs and device nodes on Linux.</summary>
internal static partial class SpecialFile
{
    /// <summary>Makes a FIFO ("p") or the null character device ("c") at <paramref name="path"/>; false when this system or user cannot.</summary>
    public static bool TryMake(string path, string type)
    {
        if (!OperatingSystem.IsLinux()) return false;
        // A FIFO straight from the C library: the race tests make thousands, a process each would set their pace.
        if (type == "p") return MakeFifo(path, 0b110_110_110) == 0;
        var start = new ProcessStartInfo("mknod") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(type);
        start.ArgumentList.Add("1");
        start.ArgumentList.Add("3");
        using var process = Process.Start(start);
        if (process is null) return false;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0;
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);
}
