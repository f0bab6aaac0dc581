namespace EndToEnd.Tests;

/// <summary>A test that drives a child process with POSIX signals; skipped off Linux.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "signals are sent with the Linux C library";
    }
}
