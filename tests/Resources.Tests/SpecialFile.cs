using System.Diagnostics;

namespace Resources.Tests;

/// <summary>Makes FIFOs and device nodes with the system's own tools.</summary>
internal static class SpecialFile
{
    /// <summary>Makes a FIFO ("p") or the null character device ("c") at <paramref name="path"/>; false when this system or user cannot.</summary>
    public static bool TryMake(string path, string type)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var start = new ProcessStartInfo("mknod") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(type);
        if (type == "c")
        {
            start.ArgumentList.Add("1");
            start.ArgumentList.Add("3");
        }
        using var process = Process.Start(start);
        if (process is null) return false;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
