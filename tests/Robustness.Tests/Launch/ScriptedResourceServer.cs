using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Robustness.Tests.Launch;

/// <summary>
/// A plain HTTP/1.1 resource server on loopback that serves files from a directory and answers
/// chosen requests with a fault: an error status, a body cut off by a reset, a body that stalls,
/// or a body sent slowly. Every connection carries one request.
/// </summary>
internal sealed class ScriptedResourceServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<string, int> attempts = new();
    private readonly Task accepting;
    private readonly TaskCompletionSource resumed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="root">The directory served; a request path maps to the file below it.</param>
    /// <param name="fault">The answer to the n-th request (from 1) for a path without its query.</param>
    public ScriptedResourceServer(string root, Func<string, int, ServedFault>? fault = null)
    {
        Root = root;
        Fault = fault ?? ((_, _) => ServedFault.None);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = AcceptAsync();
    }

    public string Root { get; }

    public int Port { get; }

    public Func<string, int, ServedFault> Fault { get; set; }

    /// <summary>When set, a path without a file is answered with its own text instead of 404.</summary>
    public bool ServesEveryPath { get; set; }

    /// <summary>Bytes per piece and pause between pieces of a slow body.</summary>
    public (int Bytes, TimeSpan Pause) SlowPace { get; set; } = (4096, TimeSpan.FromMilliseconds(20));

    /// <summary>The pause after each byte of a trickled body.</summary>
    public TimeSpan TricklePause { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>One line per request: the path with its query, then the fault it got.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Sends the rest of every paused body, now and from now on.</summary>
    public void ResumePaused() => resumed.TrySetResult();

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptSocketAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(Socket client)
    {
        using (client)
        {
            try
            {
                var target = await ReadRequestTargetAsync(client);
                if (target is null) return;
                var path = Uri.UnescapeDataString(target.Split('?')[0]);
                var fault = Fault(path, attempts.AddOrUpdate(path, 1, (_, n) => n + 1));
                Requests.Enqueue($"{target} {fault}");
                if (fault is ServedFault.RedirectLoop) await SendAsync(client, $"HTTP/1.1 302 Found\r\nLocation: {target}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                else await AnswerAsync(client, path, fault);
            }
            catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private async Task AnswerAsync(Socket client, string path, ServedFault fault)
    {
        if (fault is ServedFault.Mute)
        {
            await resumed.Task.WaitAsync(stopping.Token);
            fault = ServedFault.None;
        }
        if (fault is ServedFault.Endless)
        {
            await SendAsync(client, "HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
            var piece = new byte[64 * 1024];
            while (true) await client.SendAsync(piece, SocketFlags.None, stopping.Token);
        }
        var file = Path.Combine(Root, path.TrimStart('/'));
        if (fault is ServedFault.None && ServesEveryPath && !File.Exists(file))
        {
            await SendAsync(client, Head(200, Encoding.UTF8.GetByteCount(path)) + path);
            return;
        }
        if (fault is ServedFault.NotFound || (fault is not ServedFault.ServerError && !File.Exists(file)))
        {
            await SendAsync(client, Head(404, 9) + "not found");
            return;
        }
        if (fault is ServedFault.ServerError)
        {
            await SendAsync(client, Head(500, 6) + "broken");
            return;
        }
        var body = await File.ReadAllBytesAsync(file);
        await client.SendAsync(Encoding.ASCII.GetBytes(Head(200, body.Length)), SocketFlags.None, stopping.Token);
        switch (fault)
        {
            case ServedFault.DropMidBody:
                await client.SendAsync(body.AsMemory(0, body.Length / 2), SocketFlags.None, stopping.Token);
                client.LingerState = new LingerOption(true, 0);
                return;
            case ServedFault.Stall:
                await client.SendAsync(body.AsMemory(0, body.Length / 2), SocketFlags.None, stopping.Token);
                await Task.Delay(Timeout.Infinite, stopping.Token);
                return;
            case ServedFault.Pause:
                await client.SendAsync(body.AsMemory(0, body.Length / 2), SocketFlags.None, stopping.Token);
                await resumed.Task.WaitAsync(stopping.Token);
                await client.SendAsync(body.AsMemory(body.Length / 2), SocketFlags.None, stopping.Token);
                return;
            case ServedFault.Trickle:
                for (var offset = 0; offset < body.Length; offset++)
                {
                    await client.SendAsync(body.AsMemory(offset, 1), SocketFlags.None, stopping.Token);
                    await Task.Delay(TricklePause, stopping.Token);
                }
                return;
            case ServedFault.Slow:
                var (bytes, pause) = SlowPace;
                for (var offset = 0; offset < body.Length; offset += bytes)
                {
                    await client.SendAsync(body.AsMemory(offset, Math.Min(bytes, body.Length - offset)), SocketFlags.None, stopping.Token);
                    await Task.Delay(pause, stopping.Token);
                }
                return;
            default:
                await client.SendAsync(body, SocketFlags.None, stopping.Token);
                return;
        }
    }

    private static string Head(int status, long length) =>
        $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n";

    private Task SendAsync(Socket client, string text) => client.SendAsync(Encoding.UTF8.GetBytes(text), SocketFlags.None, stopping.Token).AsTask();

    /// <summary>The target of the request line, once the whole head has arrived; null when the client closed first.</summary>
    private async Task<string?> ReadRequestTargetAsync(Socket client)
    {
        var head = new StringBuilder();
        var buffer = new byte[4096];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await client.ReceiveAsync(buffer, SocketFlags.None, stopping.Token);
            if (n == 0) return null;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }
}
