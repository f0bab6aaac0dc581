using System.Text.Json;
using BenchmarkDotNet.Attributes;
using GameServer;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace Benchmarks;

/// <summary>
/// The socket transport receiving 64 MiB of frames from the game server over loopback TCP: the
/// server's bulk stream, the transport's fill and read steps (here on pool threads, with no posting
/// context), deciphering included.
/// </summary>
[MemoryDiagnoser]
public class LoopbackReceiveBenchmarks
{
    private const long StreamBytes = 64L * 1024 * 1024;

    private readonly PacketProcessor codec = new();
    private GameServer.GameServer? server;
    private AyncSocket? socket;
    private Task connection = Task.CompletedTask;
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
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        socket = new AyncSocket { PacketProcesser = Count, SocketConnected = connected.SetResult };
        connection = socket.ConnectAsync("127.0.0.1", server.Port, false);
        await connected.Task;
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        socket?.Close(NetState.Closed);
        await connection;
        if (server is not null) await server.DisposeAsync();
    }

    [Benchmark]
    public async Task Receive64MiB()
    {
        var frames = (int)(StreamBytes / FrameSize);
        received = 0;
        expected = (long)frames * FrameSize;
        done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var request = new OperationJson { OP = BulkMessages.BulkRequest, mbody = JsonSerializer.Serialize(new BulkMessages.Bulk(frames, FrameSize)) };
        await socket!.SendAsync(codec.ToPacket(request, Packet.PacketId.Empty));
        await done.Task;
    }

    private void Count(Packet packet)
    {
        received += Packet.SizeLen + 2 + packet.body!.Length;
        if (received >= expected) done!.TrySetResult();
    }
}
