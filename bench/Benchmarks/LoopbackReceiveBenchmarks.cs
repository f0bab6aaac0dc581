/*
 * Measures three receive paths over connections that Setup opens once and every invocation reuses.
 * Because the connections persist, each benchmark has to consume exactly the bytes it caused to be
 * sent, or the leftovers would count towards the next invocation. The plain reads share one buffer
 * through ReadAll, while the transport path is push-driven: Count runs for each packet and
 * completes the task its benchmark awaits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using GameServer;
using GameServer.Bulk;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace Benchmarks;

/// <summary>
/// 64 MiB over loopback TCP, three ways in one run: a plain socket pair (the loopback limit here);
/// the game server's bulk stream read by a plain reader that only counts bytes (the server's own
/// rate); and the same stream received by the socket transport, frames cut out and deciphered (its
/// fill and read steps on pool threads, with no posting context).
/// </summary>
[MemoryDiagnoser]
public class LoopbackReceiveBenchmarks
{
    /// <summary>
    /// A whole multiple of PlainWrite (256 writes), so the sender's loop ends on exactly the total
    /// the receiver waits for.
    /// </summary>
    private const long StreamBytes = 64L * 1024 * 1024;
    private const int ReadBlock = 64 * 1024;
    private const int PlainWrite = 256 * 1024;

    private readonly PacketProcessor codec = new();
    private readonly byte[] readBuffer = new byte[ReadBlock];
    private readonly byte[] writeBuffer = new byte[PlainWrite];
    private GameServer.GameServer? server;
    private AyncSocket? socket;
    private Task connection = Task.CompletedTask;
    private Socket? plainReader;
    private Socket? pairSender;
    private Socket? pairReceiver;
    private long received;
    private long expected;
    private TaskCompletionSource? done;

    [Params(1024, 65536)]
    public int FrameSize { get; set; }

    [GlobalSetup]
    public async Task Setup()
    {
        server = new GameServer.GameServer(new GameServerOptions { ServeBulk = true, HeartBeatSeconds = 86400, Log = _ => { } });
        server.Start(0);
        // Continuations run asynchronously, so the rest of Setup does not execute inside the
        // socket's connected callback.
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        socket = new AyncSocket { PacketProcesser = Count, SocketConnected = connected.SetResult };
        // The task is kept rather than awaited here; Cleanup awaits it after closing the socket,
        // and Setup waits for the connected callback instead.
        connection = socket.ConnectAsync("127.0.0.1", server.Port, false);
        await connected.Task;

        plainReader = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await plainReader.ConnectAsync(IPAddress.Loopback, server.Port);

        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        pairSender = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Accepting starts before the connect, and both are then awaited. The listener is disposed
        // when Setup returns, but the accepted socket stays open on its own.
        var accepting = listener.AcceptAsync();
        await pairSender.ConnectAsync(listener.LocalEndPoint!);
        pairReceiver = await accepting;
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        // Closing comes before awaiting the connection task, and the server is disposed last, once
        // its clients are gone.
        socket?.Close(NetState.Closed);
        await connection;
        plainReader?.Dispose();
        pairSender?.Dispose();
        pairReceiver?.Dispose();
        if (server is not null) await server.DisposeAsync();
    }

    /// <summary>The peer: a sender writing 256 KiB at a time, a receiver reading 64 KiB blocks and dropping them.</summary>
    [Benchmark(Baseline = true)]
    public async Task PlainSocketPair()
    {
        // Sending runs alongside the reading because 64 MiB does not fit in the socket buffers:
        // awaiting the sends first would stall with nobody draining them.
        var sending = Task.Run(async () =>
        {
            for (long sent = 0; sent < StreamBytes; sent += PlainWrite) await pairSender!.SendAsync(writeBuffer, SocketFlags.None);
        });
        await ReadAll(pairReceiver!, StreamBytes);
        await sending;
    }

    [Benchmark]
    public async Task ServerToPlainReader()
    {
        await plainReader!.SendAsync(Packet.ToBytes(BulkRequest()), SocketFlags.None);
        await ReadAll(plainReader, Frames * (long)FrameSize);
    }

    [Benchmark]
    public async Task ServerToTransport()
    {
        // The counters and the new completion source must be in place before the request goes out,
        // since Count can run on another thread as soon as the reply arrives.
        received = 0;
        expected = Frames * (long)FrameSize;
        done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await socket!.SendAsync(BulkRequest());
        await done.Task;
    }

    /// <summary>
    /// Both parameters divide the total evenly: 65,536 frames of 1,024 bytes, or 1,024 frames of
    /// 65,536.
    /// </summary>
    private int Frames => (int)(StreamBytes / FrameSize);

    private Packet BulkRequest() =>
        codec.ToPacket(new OperationJson { OP = BulkMessages.BulkRequest, mbody = JsonSerializer.Serialize(new BulkMessages.Bulk(Frames, FrameSize)) }, Packet.PacketId.Empty);

    private async Task ReadAll(Socket from, long bytes)
    {
        for (long read = 0; read < bytes;)
        {
            // The request is capped at what is still owed, so the read never takes bytes beyond
            // this invocation's share.
            var n = await from.ReceiveAsync(readBuffer.AsMemory(0, (int)Math.Min(ReadBlock, bytes - read)), SocketFlags.None);
            if (n <= 0) throw new IOException("The sender closed early.");
            read += n;
        }
    }

    private void Count(Packet packet)
    {
        // Adds the header bytes back to the body length, because expected counts whole frames.
        received += Packet.SizeLen + 2 + packet.body!.Length;
        if (received >= expected) done!.TrySetResult();
    }
}
