using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// Synthetic input through the X server (xdotool, which uses the X test extension): the events
/// reach the window as a user's would, with no delay unless one is asked for.
/// </summary>
internal static class XdoTool
{
    /// <summary>Why synthetic input cannot be sent here, or null when it can.</summary>
    public static string? Unavailable =>
        VirtualScreen.Unavailable ?? (Find() is null ? "xdotool is not installed: apt-get install xdotool to run the input tests" : null);

    /// <summary>The top-level window of this process.</summary>
    public static string OwnWindow()
    {
        var found = Run("search", "--sync", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return found.Length > 0 ? found[^1] : throw new InvalidOperationException("xdotool found no window of this process.");
    }

    /// <summary>Runs xdotool with the arguments and returns what it printed; fails on a non-zero exit.</summary>
    public static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(Find() ?? throw new InvalidOperationException(Unavailable)) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20))) process.Kill();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Result}");
        return output.Result;
    }

    private static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(directory => Path.Combine(directory, "xdotool"))
            .FirstOrDefault(File.Exists);
}
