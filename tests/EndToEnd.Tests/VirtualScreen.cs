using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// The display the window tests draw on: the one in DISPLAY, or else a virtual screen (Xvfb) that
/// this class starts and stops.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Process? server;

    private VirtualScreen(string display, Process? server)
    {
        Display = display;
        this.server = server;
    }

    /// <summary>The X display name, e.g. ":99".</summary>
    public string Display { get; }

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "window tests run on Linux under X11";
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            return FindXvfb() is null ? "no DISPLAY and no Xvfb: install it (apt-get install xvfb xauth) to run the window tests" : null;
        }
    }

    /// <summary>Uses DISPLAY when set, else starts Xvfb on a free display number and points DISPLAY at it.</summary>
    public static VirtualScreen Open()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualScreen(existing, null);

        var xvfb = FindXvfb() ?? throw new InvalidOperationException(Unavailable);
        var number = Enumerable.Range(99, 100).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        var display = $":{number}";
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { display, "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();

        var socket = $"/tmp/.X11-unix/X{number}";
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (server.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(20))
            {
                if (!server.HasExited) server.Kill();
                throw new InvalidOperationException($"Xvfb did not open the display {display}.");
            }
            Thread.Sleep(50);
        }
        Environment.SetEnvironmentVariable("DISPLAY", display);
        Native.SetEnvironment("DISPLAY", display, 1);
        return new VirtualScreen(display, server);
    }

    public void Dispose()
    {
        if (server is null) return;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Native.UnsetEnvironment("DISPLAY");
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }

    private static string? FindXvfb()
    {
        foreach (var directory in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(directory, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
