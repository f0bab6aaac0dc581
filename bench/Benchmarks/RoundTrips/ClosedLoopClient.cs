using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Benchmarks.RoundTrips;

/// <summary>
/// One client of the closed loop: sends its request frame, reads one whole reply frame, and sends
/// again; while the window is open it records each round trip's time in stopwatch ticks.
/// </summary>
internal sealed class ClosedLoopClient(Socket socket, byte[] request) : IDisposable
{
    private const int LengthSize = 4;

    private readonly byte[] reply = new byte[4096];

    public List<long> Latencies { get; } = new(1 << 14);

    /// <summary>Round trips made, warm-up included.</summary>
    public long RoundTrips { get; private set; }

    public static async Task<ClosedLoopClient> ConnectAsync(int port, byte[] request)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return new ClosedLoopClient(socket, request);
    }

    public async Task RunAsync(MeasureWindow window)
    {
        while (!window.IsOver)
        {
            var started = Stopwatch.GetTimestamp();
            await socket.SendAsync(request, SocketFlags.None);
            await ReceiveFrameAsync();
            RoundTrips++;
            if (window.IsOpen) Latencies.Add(Stopwatch.GetTimestamp() - started);
        }
    }

    public void Dispose() => socket.Dispose();

    // One request is in flight, so what arrives is exactly one reply frame.
    private async Task ReceiveFrameAsync()
    {
        var filled = 0;
        var total = int.MaxValue;
        while (filled < total)
        {
            var read = await socket.ReceiveAsync(reply.AsMemory(filled), SocketFlags.None);
            if (read == 0) throw new IOException("the server closed the connection");
            filled += read;
            if (total == int.MaxValue && filled >= LengthSize) total = LengthSize + BinaryPrimitives.ReadInt32BigEndian(reply);
            if (total > reply.Length) throw new InvalidDataException($"a reply of {total} bytes");
        }

        if (filled != total) throw new InvalidDataException("more than one reply frame arrived");
    }
}
