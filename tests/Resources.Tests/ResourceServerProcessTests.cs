/*
 * Starts ResourceServer.dll as a child process, holds two awkward requests open and sends it a
 * TERM signal. Start feeds the child's output into a queue of lines, which the test reads first
 * for the port and then for the log of the FIFO request. Only then does it send the signal and
 * time the exit.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Resources.Tests;

/// <summary>The resource server as its own process: a termination request stops it, whatever its clients do.</summary>
public sealed class ResourceServerProcessTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-server-process-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task TerminateStopsIt_WithAClientThatReadsNothingAndAFifoRequested()
    {
        // Elsewhere the test passes without checking anything, as it relies on FIFOs and the kill
        // command.
        if (!OperatingSystem.IsLinux()) return;
        // 64 << 20 is 67,108,864 bytes, far more than the socket buffers are expected to hold, so
        // the response stays unfinished while the client does not read.
        await File.WriteAllBytesAsync(Path.Combine(root, "big.bin"), new byte[64 << 20]);
        SpecialFile.TryMake(Path.Combine(root, "pipe"), "p");
        var lines = new BlockingCollection<string>();
        using var server = Start(lines);
        var port = new Uri(lines.GetConsumingEnumerable().First(l => l.StartsWith("Listening on ", StringComparison.Ordinal))["Listening on ".Length..]).Port;

        using var reader = await SendRequestAsync(port, "/big.bin");
        using var fifo = await SendRequestAsync(port, "/pipe");
        // Blocks until the server has logged the FIFO request, so the signal arrives after that
        // request was handled.
        Assert.Contains(lines.GetConsumingEnumerable(), l => l.StartsWith("GET /pipe ", StringComparison.Ordinal));
        var watch = Stopwatch.StartNew();
        using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();

        // The 20 seconds end a hung wait; the limit being tested is the 10 seconds below.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await server.WaitForExitAsync(patience.Token);
        Assert.InRange(watch.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
        Assert.Equal(0, server.ExitCode);
    }

    private Process Start(BlockingCollection<string> lines)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ResourceServer.dll"));
        start.ArgumentList.Add(root);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The resource server did not start.");
        // Null marks the end of the stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        process.BeginOutputReadLine();
        // Nobody looks at the error text, but it must be drained or a full pipe could block the
        // server.
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<TcpClient> SendRequestAsync(int port, string path)
    {
        // The small receive buffer fills quickly, and the connection is returned unread and open;
        // the caller disposes it.
        var tcp = new TcpClient { ReceiveBufferSize = 4096 };
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        return tcp;
    }
}
