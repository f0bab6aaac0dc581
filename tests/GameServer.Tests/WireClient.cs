/*
 * This client speaks the server's framing over a plain TCP socket, so tests can see exact bytes
 * and choose when to answer. ReadAsync takes one frame at a time from a receive buffer and never
 * echoes heartbeats, while ReadUntilAsync echoes them and skips whatever it is not waiting for.
 * Reads share the buffer and its fill count, so only one may run at a time.
 */
using System.Buffers;
using System.Net;
using System.Net.Sockets;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace GameServer.Tests;

/// <summary>A bare client of the game server that sends and reads frames directly on its socket.</summary>
internal sealed class WireClient : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly PacketProcessor codec = new();
    private readonly PacketFrameReader frames = new();
    /// <summary>
    /// The first filled bytes are received but not yet parsed. A whole frame has to fit in this
    /// buffer.
    /// </summary>
    private readonly byte[] received = new byte[64 * 1024];
    private int filled;

    private WireClient(Socket socket)
    {
        Socket = socket;
    }

    public Socket Socket { get; }

    public static async Task<WireClient> ConnectAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return new WireClient(socket);
    }

    public Task SendAsync(string name, string body) => SendAsync(new OperationJson { OP = name, mbody = body });

    public async Task SendAsync(Operation operation) =>
        await Socket.SendAsync(Packet.ToBytes(codec.ToPacket(operation, Packet.PacketId.Empty)), SocketFlags.None);

    /// <summary>The next operation from the server, with the exact bytes of its frame; null once the server has closed.</summary>
    public async Task<(Operation Operation, byte[] Frame)?> ReadAsync()
    {
        while (true)
        {
            var buffer = new ReadOnlySequence<byte>(received, 0, filled);
            // Parsing comes before receiving because one receive can bring several frames.
            if (frames.TryParse(ref buffer, out var frame))
            {
                // TryParse moves the sequence past the frame, so with 100 bytes filled and 70 left
                // the frame took 30.
                var length = filled - (int)buffer.Length;
                var bytes = received[..length];
                Array.Copy(received, length, received, 0, filled - length);
                filled -= length;
                return (codec.FromPacket(frame.ToPacket()), bytes);
            }
            int n;
            try
            {
                // Ten seconds of silence throw a TimeoutException, which is not caught here, so a
                // stuck server fails the test instead of looking like a closed one.
                n = await Socket.ReceiveAsync(received.AsMemory(filled), SocketFlags.None).AsTask().WaitAsync(Patience);
            }
            catch (SocketException)
            {
                return null;
            }
            // Zero bytes mean that the server shut the connection down in order; a reset ends in
            // the catch above, with the same null.
            if (n == 0) return null;
            filled += n;
        }
    }

    /// <summary>Reads until an operation named <paramref name="name"/> arrives, echoing heartbeats on the way.</summary>
    public async Task<OperationJson> ReadUntilAsync(string name)
    {
        while (await ReadAsync() is { } next)
        {
            // Without the echo, the server could drop the client during a long wait.
            if (next.Operation is S2C_HeartBeat) await SendAsync(new S2C_HeartBeat());
            if (next.Operation is OperationJson json && json.OP == name) return json;
        }
        throw new IOException($"The server closed before sending {name}.");
    }

    public void Dispose() => Socket.Dispose();
}
