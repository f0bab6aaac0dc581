using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Compare;

/// <summary>
/// Runs a command through "sh -c" and times it: wall clock around the process, CPU time as the growth
/// of this process's reaped-children usage (which takes in the command's own children).
/// </summary>
internal sealed partial class CommandRunner(string? prepare)
{
    private const int ChildrenUsage = -1;

    public Sample Run(NamedCommand command)
    {
        if (prepare is not null) Execute(prepare, "prepare");
        var cpuBefore = ChildrenCpuSeconds();
        var clock = Stopwatch.StartNew();
        Execute(command.Command, command.Name);
        var wall = clock.Elapsed.TotalSeconds;
        return new Sample(wall, ChildrenCpuSeconds() - cpuBefore);
    }

    private static void Execute(string command, string name)
    {
        var start = new ProcessStartInfo("sh", ["-c", command]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{name}: could not start sh");
        // The command's own output is not part of the report; reading it keeps its pipe from filling.
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{name} exited with {process.ExitCode}: {command}");
    }

    private static double ChildrenCpuSeconds()
    {
        if (getrusage(ChildrenUsage, out var usage) != 0) return double.NaN;
        return usage.UserSeconds + (usage.UserMicroseconds / 1e6) + usage.SystemSeconds + (usage.SystemMicroseconds / 1e6);
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrusage(int who, out ResourceUsage usage);

    // struct rusage of 64-bit Linux and macOS: two timevals, then fourteen longs this runner does not read.
    [StructLayout(LayoutKind.Sequential, Size = 144)]
    private struct ResourceUsage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
    }
}
