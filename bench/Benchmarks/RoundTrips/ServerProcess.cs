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

    /// <summary>The context switches of the server's threads so far.</summary>
    public ContextSwitches Switches => ContextSwitches.Of(process.Id);

    public TimeSpan ProcessorTime
    {
        get
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    /// <summary>Round trips made against this server, warm-up included; counted by the caller.</summary>
    public long RoundTrips { get; set; }

    /// <summary>Ends the server (its input closed) and returns its closing line: bytes allocated and collections run.</summary>
    public string Stop()
    {
        process.StandardInput.Close();
        var totals = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the {Kind} server ended without its totals");
        if (!process.WaitForExit(TimeSpan.FromSeconds(10))) throw new InvalidOperationException($"the {Kind} server did not end");
        return totals;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }
}
