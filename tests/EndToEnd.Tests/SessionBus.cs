/*
 * Runs a dbus-daemon as a child process and exposes the address it prints. Start launches the
 * daemon, waits for that line and wraps process and address together; from then on the caller owns
 * the daemon and must dispose the bus to end it.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>A private D-Bus session bus (dbus-daemon) for one test, stopped when disposed.</summary>
internal sealed class SessionBus : IDisposable
{
    private readonly Process daemon;

    private SessionBus(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    /// <summary>Why no bus can be started here, or null when one can.</summary>
    public static string? Unavailable => File.Exists("/usr/bin/dbus-daemon") ? null : "dbus-daemon is not installed: apt-get install dbus to run the screen-saver test";

    /// <summary>The bus address clients connect to.</summary>
    public string Address { get; }

    public static SessionBus Start()
    {
        var start = new ProcessStartInfo("/usr/bin/dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With --nofork the started process is the daemon itself, so killing it really ends the
        // bus. --print-address=1 writes the address to standard output, which is redirected here.
        foreach (var argument in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" }) start.ArgumentList.Add(argument);
        var daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start.");
        // Errors are read and dropped, because a full pipe would block the daemon.
        daemon.ErrorDataReceived += (_, _) => { };
        daemon.BeginErrorReadLine();
        var address = daemon.StandardOutput.ReadLineAsync();
        // A daemon that exits without printing ends the stream, which gives a null line rather
        // than a timeout.
        if (!address.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(address.Result))
        {
            daemon.Kill();
            daemon.Dispose();
            throw new InvalidOperationException("dbus-daemon did not print its address.");
        }
        return new SessionBus(daemon, address.Result.Trim());
    }

    public void Dispose()
    {
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit();
        }
        daemon.Dispose();
    }
}
