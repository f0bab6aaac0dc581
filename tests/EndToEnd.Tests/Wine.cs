using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Wine, to run the Windows build here: Debian's 64-bit Wine (packages wine and wine64) on the virtual screen.</summary>
internal static class Wine
{
    /// <summary>What starts a Windows program, and what stops every process of one prefix.</summary>
    public const string Loader = "wine";
    public const string Server = "wineserver";

    /// <summary>Why the Windows build cannot be played under Wine here, or null when it can.</summary>
    public static string? Unavailable =>
        (XdoTool.Unavailable ?? (Find(Loader) is null || (Find("wine64") is null && !File.Exists("/usr/lib/wine/wine64"))
            ? "the 64-bit Wine is not installed: apt-get install wine wine64"
            : null)) is { } reason
            ? "the Windows build cannot be played under Wine here: " + reason
            : null;

    /// <summary>A quiet Wine command for the prefix.</summary>
    public static ProcessStartInfo Command(string prefix, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["WINEPREFIX"] = prefix;
        start.Environment["WINEDEBUG"] = "-all";
        return start;
    }

    /// <summary>Runs a Wine command to its end; fails with its output when it fails or outlasts <paramref name="patience"/>.</summary>
    public static void Run(ProcessStartInfo start, TimeSpan patience)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} took more than {patience.TotalSeconds} s:\n{output.Result}{errors.Result}");
        }
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} failed ({process.ExitCode}):\n{output.Result}{errors.Result}");
    }

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(directory => Path.Combine(directory, name))
            .FirstOrDefault(File.Exists);
}
