using System.Diagnostics;
using System.Globalization;

namespace Benchmarks.RoundTrips;

/// <summary>
/// A server of the round-trip benchmark in a process of its own (this program's "round-trip-server
/// KIND"), so its CPU time is its own: the port it reports, and its processor time so far.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(string kind, Process process, int port)
    {
        Kind = kind;
        this.process = process;
        Port = port;
    }

    public string Kind { get; }

    public int Port { get; }

    public static ServerProcess Start(string kind)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, [typeof(ServerProcess).Assembly.Location, "round-trip-server", kind])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException($"the {kind} server did not start");
        var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the {kind} server ended before it listened");
        return new ServerProcess(kind, process, int.Parse(line, NumberStyles.None, CultureInfo.InvariantCulture));
    }

    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>Closes the server's input, which ends it, and waits for it.</summary>
    public void Dispose()
    {
        process.StandardInput.Close();
        if (!process.WaitForExit(TimeSpan.FromSeconds(10))) process.Kill();
        process.Dispose();
    }
}
