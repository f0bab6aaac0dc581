namespace EndToEnd.Tests;

/// <summary>A table of cases that drive child processes with POSIX signals; skipped off Linux.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "signals are sent with the Linux C library";
        else if (SignalDisposition.Unavailable is { } why) Skip = why;
    }
}
