using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// ibus with its Hangul engine serving the display's X input method, on a private session bus and
/// with its own address and settings folders (nothing shared with a desktop's ibus), for one test.
/// While it runs, XMODIFIERS points windows opened from now on at it; disposing stops it.
/// </summary>
internal sealed class HangulInputMethod : IDisposable
{
    private const string Daemon = "/usr/bin/ibus-daemon";
    private const string Command = "/usr/bin/ibus";
    private const string HangulComponent = "/usr/share/ibus/component/hangul.xml";
    private const string Modifiers = "XMODIFIERS";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly SessionBus bus;
    private readonly string folder;
    private readonly Process daemon;

    private HangulInputMethod(SessionBus bus, string folder, Process daemon)
    {
        this.bus = bus;
        this.folder = folder;
        this.daemon = daemon;
    }

    /// <summary>Why the input method cannot run here, or null when it can.</summary>
    public static string? Unavailable =>
        XdoTool.Unavailable ?? SessionBus.Unavailable
        ?? (!File.Exists(Daemon) || !File.Exists(Command) ? "ibus is not installed: apt-get install ibus ibus-hangul to run the input-method test" : null)
        ?? (!File.Exists(HangulComponent) ? "ibus-hangul is not installed: apt-get install ibus-hangul to run the input-method test" : null);

    /// <summary>Starts ibus on DISPLAY with the Hangul engine selected (in its Latin mode: Shift+Space turns Hangul on).</summary>
    public static HangulInputMethod Start()
    {
        var folder = Directory.CreateTempSubdirectory("ibus-").FullName;
        var bus = SessionBus.Start();
        Process? daemon = null;
        try
        {
            daemon = Process.Start(Prepared(Daemon, folder, bus, "--xim", "--panel=disable", "--emoji-extension=disable", $"--address={Address(folder)}"))
                ?? throw new InvalidOperationException("ibus-daemon did not start.");
            Drain(daemon);
            var started = new HangulInputMethod(bus, folder, daemon);
            started.SelectHangul();
            started.WaitForXimServer();
            Environment.SetEnvironmentVariable(Modifiers, "@im=ibus");
            Native.SetEnvironment(Modifiers, "@im=ibus", 1);
            return started;
        }
        catch
        {
            if (daemon is not null) Stop(daemon);
            bus.Dispose();
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Modifiers, null);
        Native.UnsetEnvironment(Modifiers);
        Stop(daemon);
        bus.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Selects the engine once the daemon answers (it takes a moment to list its engines).</summary>
    private void SelectHangul()
    {
        var deadline = Stopwatch.StartNew();
        var last = "";
        while (deadline.Elapsed < Patience)
        {
            if (daemon.HasExited) throw new InvalidOperationException($"ibus-daemon ended ({daemon.ExitCode}).");
            using var select = Process.Start(Prepared(Command, folder, bus, "engine", "hangul")) ?? throw new InvalidOperationException("ibus did not start.");
            var error = select.StandardError.ReadToEndAsync();
            select.StandardOutput.ReadToEnd();
            if (!select.WaitForExit(Patience)) select.Kill();
            select.WaitForExit();
            if (select.ExitCode == 0) return;
            last = error.Result.Trim();
            daemon.WaitForExit(TimeSpan.FromMilliseconds(100));
        }
        throw new InvalidOperationException($"ibus did not take the Hangul engine within {Patience.TotalSeconds} s: {last}");
    }

    /// <summary>
    /// Waits until ibus's X part has registered as the display's input method server. It starts apart from
    /// the daemon and may come well after the engine answers; a window opened before it has no input method.
    /// </summary>
    private void WaitForXimServer()
    {
        var deadline = Stopwatch.StartNew();
        while (!XimServers.Serves("ibus"))
        {
            if (daemon.HasExited) throw new InvalidOperationException($"ibus-daemon ended ({daemon.ExitCode}).");
            if (deadline.Elapsed > Patience) throw new InvalidOperationException($"ibus did not serve the display's X input method within {Patience.TotalSeconds} s.");
            daemon.WaitForExit(TimeSpan.FromMilliseconds(50));
        }
    }

    private static string Address(string folder) => $"unix:path={Path.Combine(folder, "address")}";

    private static ProcessStartInfo Prepared(string program, string folder, SessionBus bus, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var runtime = Path.Combine(folder, "run");
        Directory.CreateDirectory(runtime);
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        start.Environment["IBUS_ADDRESS"] = Address(folder);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        start.Environment[Modifiers] = "@im=ibus";
        // Its X server part is a GTK program: no accessibility bus of its own.
        start.Environment["NO_AT_BRIDGE"] = "1";
        start.Environment["GTK_A11Y"] = "none";
        return start;
    }

    private static void Drain(Process process)
    {
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Asks the daemon to end (it ends its engine and X server part); kills it if it does not.</summary>
    private static void Stop(Process daemon)
    {
        if (!daemon.HasExited)
        {
            Native.Signal(daemon.Id, Native.SIGTERM);
            if (!daemon.WaitForExit(TimeSpan.FromSeconds(10))) daemon.Kill();
            daemon.WaitForExit();
        }
        daemon.Dispose();
    }
}
