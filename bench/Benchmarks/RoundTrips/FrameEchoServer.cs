/*
 * Accepts TCP connections on loopback and sends complete length-prefixed frames back byte for
 * byte. Start binds the listener and launches the accept loop, which gives a new client its own
 * EchoAsync task; Port can be read only once Start has bound the listener. The accept loop and
 * DisposeAsync share the connections list, under a lock on the list itself. Disposal stops
 * accepting first, then waits for the echo tasks, which run until their clients disconnect.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;

namespace Benchmarks.RoundTrips;

/// <summary>
/// The round-trip benchmark's peer: a bare frame echo server in the game server's socket model (an
/// accept loop on loopback, no-delay sockets, a pipe reader and a pipe writer over each connection's
/// stream) that cuts each frame by its length field and writes it back unchanged, one flush per read.
/// </summary>
internal sealed class FrameEchoServer : IAsyncDisposable
{
    private const int LengthSize = 4;
    private const int FlushBlock = 64 * 1024;

    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Task> connections = [];
    private Task accepting = Task.CompletedTask;

    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    public void Start()
    {
        // Port 0 lets the system pick a free port, which Port then reads back from the bound
        // socket.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(64);
        accepting = AcceptLoopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Disposing the listener makes the pending accept throw, which is how the loop ends.
        // Awaiting the loop before copying the list means no connection can be added after the
        // copy.
        listener.Dispose();
        await accepting;
        Task[] running;
        lock (connections) running = [.. connections];
        await Task.WhenAll(running);
    }

    private async Task AcceptLoopAsync()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            client.NoDelay = true;
            lock (connections) connections.Add(Task.Run(() => EchoAsync(client)));
        }
    }

    private static async Task EchoAsync(Socket client)
    {
        using var stream = new NetworkStream(client, ownsSocket: true);
        var reader = PipeReader.Create(stream);
        var writer = PipeWriter.Create(stream, new StreamPipeWriterOptions(minimumBufferSize: FlushBlock));
        try
        {
            while (true)
            {
                var result = await reader.ReadAsync();
                var buffer = result.Buffer;
                var echoed = false;
                while (TryTakeFrame(ref buffer, out var frame))
                {
                    foreach (var segment in frame) writer.Write(segment.Span);
                    echoed = true;
                }

                // Consumed up to the first incomplete frame but examined to the end, so the next
                // read waits for new bytes instead of returning the same partial frame at once.
                reader.AdvanceTo(buffer.Start, buffer.End);
                if (echoed) await writer.FlushAsync();
                if (result.IsCompleted) break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The client went away.
        }
    }

    private static bool TryTakeFrame(ref ReadOnlySequence<byte> buffer, out ReadOnlySequence<byte> frame)
    {
        frame = default;
        if (buffer.Length < LengthSize) return false;
        Span<byte> field = stackalloc byte[LengthSize];
        // The four length bytes may straddle two pipe segments, so they are copied into one
        // contiguous span before being read.
        buffer.Slice(0, LengthSize).CopyTo(field);
        // The field counts the bytes after itself: a value of 10 makes a 14-byte frame. The sum is
        // a long, so a field near the int maximum cannot overflow.
        var total = LengthSize + (long)BinaryPrimitives.ReadInt32BigEndian(field);
        if (buffer.Length < total) return false;
        frame = buffer.Slice(0, total);
        buffer = buffer.Slice(total);
        return true;
    }
}
