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
        // Xvfb picks a free display number itself and writes it to the given descriptor (its
        // standard output here) once it accepts clients: no race with other servers on the machine.
        // Without -noreset it resets whenever its last client leaves, failing clients that connect meanwhile.
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-displayfd", "1", "-noreset", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var announced = server.StandardOutput.ReadLineAsync();
        if (!announced.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(announced.Result, out var number))
        {
            Stop(server);
            throw new InvalidOperationException("Xvfb did not announce its display.");
        }
        var display = $":{number}";
        Environment.SetEnvironmentVariable("DISPLAY", display);
        Native.SetEnvironment("DISPLAY", display, 1);
        return new VirtualScreen(display, server);
    }

    public void Dispose()
    {
        if (server is null) return;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Native.UnsetEnvironment("DISPLAY");
        Stop(server);
        server.Dispose();
    }

    /// <summary>Asks Xvfb to terminate, so it removes its lock file and socket; kills it if it does not.</summary>
    private static void Stop(Process server)
    {
        if (server.HasExited) return;
        Native.Signal(server.Id, Native.SIGTERM);
        if (server.WaitForExit(TimeSpan.FromSeconds(10))) return;
        server.Kill();
        server.WaitForExit();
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
