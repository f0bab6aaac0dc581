using System.Net;
using System.Net.Sockets;

namespace TestKit;

/// <summary>
/// A loopback TCP proxy in front of a server: it passes every connection through, except that once the
/// answers have come to a given number of bytes (heads included) the connection carrying them is dropped
/// there, as a broken link would; it cuts once, and passes everything after that.
/// </summary>
public sealed class CuttingProxy : LoopbackListener
{
    private readonly int target;
    private long beforeCut;
    private int connections;

    /// <summary>Forwards to 127.0.0.1:<paramref name="targetPort"/>, cutting the answers once after <paramref name="cutAfter"/> bytes.</summary>
    public CuttingProxy(int targetPort, long cutAfter)
    {
        target = targetPort;
        beforeCut = cutAfter;
        StartAccepting();
    }

    /// <summary>"127.0.0.1:port", as the build setting of the resource host names it.</summary>
    public string Host => $"127.0.0.1:{Port}";

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref connections);

    protected override async Task ServeAsync(TcpClient client)
    {
        Interlocked.Increment(ref connections);
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(IPAddress.Loopback, target, Stop.Token);
                var up = PumpAsync(client.GetStream(), server.GetStream(), cuts: false);
                var down = PumpAsync(server.GetStream(), client.GetStream(), cuts: true);
                await Task.WhenAny(up, down);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // Either side went away: the connection ends.
            }
        }
    }

    private async Task PumpAsync(Stream from, Stream to, bool cuts)
    {
        var buffer = new byte[81920];
        while (true)
        {
            var left = cuts ? Interlocked.Read(ref beforeCut) : long.MaxValue;
            var wanted = left > 0 ? (int)Math.Min(buffer.Length, left) : buffer.Length;
            var read = await from.ReadAsync(buffer.AsMemory(0, wanted), Stop.Token);
            if (read == 0) return;
            await to.WriteAsync(buffer.AsMemory(0, read), Stop.Token);
            // The answer that reaches the cut ends there; later ones pass whole.
            if (cuts && left > 0 && Interlocked.Add(ref beforeCut, -read) == 0) return;
        }
    }
}
