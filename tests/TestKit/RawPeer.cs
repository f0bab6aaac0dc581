using System.Net;
using System.Net.Sockets;

namespace TestKit;

/// <summary>A loopback TCP server that sends and reads exact bytes, for checking the transport on the wire.</summary>
public sealed class RawPeer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly TcpListener listener;
    private Socket? client;

    /// <summary>Listens on a free port of <paramref name="address"/>, the IPv4 loopback by default.</summary>
    public RawPeer(IPAddress? address = null)
    {
        listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    public Socket Client => client ?? throw new InvalidOperationException("No client accepted yet.");

    public async Task AcceptAsync()
    {
        client = await listener.AcceptSocketAsync().WaitAsync(Patience);
        client.NoDelay = true;
    }

    /// <summary>Sends each piece in a send of its own, letting the receiver see it before the next.</summary>
    public async Task SendPiecesAsync(params byte[][] pieces)
    {
        foreach (var piece in pieces)
        {
            await Client.SendAsync(piece, SocketFlags.None);
            await Task.Delay(30);
        }
    }

    public async Task<byte[]> ReceiveExactlyAsync(int count)
    {
        var bytes = new byte[count];
        var read = 0;
        while (read < count)
        {
            var n = await Client.ReceiveAsync(bytes.AsMemory(read), SocketFlags.None).AsTask().WaitAsync(Patience);
            if (n == 0) throw new IOException($"Peer closed after {read} of {count} bytes.");
            read += n;
        }
        return bytes;
    }

    public void Dispose()
    {
        client?.Dispose();
        listener.Stop();
    }
}
