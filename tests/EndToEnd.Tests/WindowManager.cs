using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// A window manager (openbox) on the test display while a test needs one: a bare X server has
/// nobody to carry out a window's request for full screen, as every desktop's manager does.
/// </summary>
internal sealed class WindowManager : IDisposable
{
    private readonly Process process;

    private WindowManager(Process process) => this.process = process;

    /// <summary>Why no window manager can run here, or null when one can.</summary>
    public static string? Unavailable =>
        XdoTool.Unavailable ?? (Find("openbox") is null ? "openbox is not installed: apt-get install openbox to run the full-screen test" : null);

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Starts openbox on DISPLAY and waits until it manages the screen.</summary>
    public static WindowManager Start()
    {
        var start = new ProcessStartInfo(Find("openbox") ?? throw new InvalidOperationException(Unavailable)) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--sm-disable");
        var manager = new WindowManager(Process.Start(start) ?? throw new InvalidOperationException("openbox did not start."));
        manager.process.BeginOutputReadLine();
        manager.process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (!manager.Manages() || !FramesANewWindow())
        {
            if (manager.process.HasExited || watch.Elapsed > Patience)
            {
                manager.Dispose();
                throw new InvalidOperationException($"openbox did not take the screen within {Patience.TotalSeconds} s.");
            }
            Thread.Sleep(50);
        }
        return manager;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(TimeSpan.FromSeconds(10));
        process.Dispose();
    }

    // A running EWMH manager names its check window on the root.
    private bool Manages()
    {
        var start = new ProcessStartInfo(Find("xprop") ?? "xprop", ["-root", "_NET_SUPPORTING_WM_CHECK"]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using var xprop = Process.Start(start)!;
        var output = xprop.StandardOutput.ReadToEnd();
        xprop.WaitForExit(TimeSpan.FromSeconds(5));
        return output.Contains("window id", StringComparison.Ordinal);
    }

    // Named on the root, the manager may still be starting up: a window mapped then was seen to stay unmapped,
    // and SDL waits for its window's mapping without end. A window mapped now and framed shows it at work.
    private static bool FramesANewWindow()
    {
        using var probe = new OtherWindow(0, 0, 16, 16);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(2))
        {
            if (probe.IsFramed) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(directory => Path.Combine(directory, program))
            .FirstOrDefault(File.Exists);
}
