using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>
/// The children a test signals start with the default disposition of SIGINT and SIGTERM, whatever
/// this process inherited: a test run started as a background job ignores SIGINT, and a child keeps
/// an ignored signal ignored. GNU env's --default-signal resets them just before the child's program runs.
/// </summary>
internal static class SignalDisposition
{
    private const string Reset = "--default-signal=INT,TERM";

    private static readonly Lazy<bool> EnvResets = new(() =>
    {
        try
        {
            using var env = Process.Start(new ProcessStartInfo("env", [Reset, "true"]) { RedirectStandardError = true, RedirectStandardOutput = true });
            return env is not null && env.WaitForExit(TimeSpan.FromSeconds(10)) && env.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>Why a signal test cannot run here, or null: this run ignores a signal that env cannot reset for the child.</summary>
    public static string? Unavailable => !OperatingSystem.IsLinux() || EnvResets.Value || IgnoredHere() is not { } ignored
        ? null
        : $"this test run ignores {ignored} (a background job or nohup) and env cannot reset it for the child (GNU coreutils 8.31 or later has {Reset})";

    /// <summary>Makes <paramref name="start"/> run its program through env with SIGINT and SIGTERM at their defaults; the process id stays the program's.</summary>
    public static ProcessStartInfo Defaulted(ProcessStartInfo start)
    {
        if (!OperatingSystem.IsLinux() || !EnvResets.Value) return start;
        start.ArgumentList.Insert(0, start.FileName);
        start.ArgumentList.Insert(0, "--");
        start.ArgumentList.Insert(0, Reset);
        start.FileName = "env";
        return start;
    }

    // The ignored-signal mask of this process, "SigIgn:" in /proc/self/status: bit n-1 for signal n.
    private static string? IgnoredHere()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line is null) return null;
        var mask = ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if ((mask & (1UL << (Native.SIGINT - 1))) != 0) return "SIGINT";
        return (mask & (1UL << (Native.SIGTERM - 1))) != 0 ? "SIGTERM" : null;
    }
}
