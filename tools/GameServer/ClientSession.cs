using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Threading.Channels;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;
using static GameServer.RoundMessages;

namespace GameServer;

/// <summary>
/// One connected client: a receive loop that cuts frames and answers operations, a send loop that
/// drains a bounded queue, the heartbeat and its echo check, and the client's round. Any fault of
/// this client closes this client only.
/// </summary>
internal sealed class ClientSession
{
    private static readonly JsonSerializerOptions Json = new();

    private readonly Socket socket;
    private readonly GameServerOptions options;
    private readonly Channel<byte[]> outgoing;
    private readonly PacketProcessor codec = new();
    private readonly Lock gate = new();
    private readonly CancellationTokenSource closing = new();
    private double nextHeartBeat;
    private double? unansweredSince;
    private TargetRound? round;
    private int rounds;
    private int closed;

    public ClientSession(int number, Socket socket, GameServerOptions options, double now)
    {
        Number = number;
        this.socket = socket;
        this.options = options;
        Remote = socket.RemoteEndPoint as IPEndPoint;
        outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(options.SendQueueCapacity) { SingleReader = true });
        nextHeartBeat = now + options.HeartBeatSeconds;
    }

    public int Number { get; }

    public IPEndPoint? Remote { get; }

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Runs the receive and send loops until the connection is over.</summary>
    public async Task RunAsync(Func<double> clock)
    {
        using var stream = new NetworkStream(socket, ownsSocket: false);
        var sending = SendLoopAsync(PipeWriter.Create(stream));
        try
        {
            await ReceiveLoopAsync(PipeReader.Create(stream), clock);
            Close("client closed the connection");
        }
        catch (InvalidDataException e)
        {
            Close($"bad frame: {e.Message}");
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close($"connection lost: {e.Message}");
        }
        await sending;
    }

    /// <summary>Heartbeat, echo check and round step at <paramref name="now"/>.</summary>
    public void Tick(double now)
    {
        lock (gate)
        {
            if (unansweredSince is { } since && now - since > options.EchoTimeoutSeconds)
            {
                Close("no heartbeat echo");
                return;
            }
            if (now >= nextHeartBeat)
            {
                nextHeartBeat += options.HeartBeatSeconds;
                unansweredSince ??= now;
                Send(new S2C_HeartBeat());
            }
            if (round is null) return;
            foreach (var (name, body) in round.Advance(now)) Send(name, body);
            if (round.IsOver) round = null;
        }
    }

    /// <summary>Ends the connection once; later calls do nothing.</summary>
    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        options.Log($"close #{Number} {Remote}: {reason}");
        outgoing.Writer.TryComplete();
        closing.Cancel();
        socket.Dispose();
    }

    private async Task ReceiveLoopAsync(PipeReader reader, Func<double> clock)
    {
        var frames = new PacketFrameReader(options.MaximumFrameSize);
        while (!IsClosed)
        {
            var result = await reader.ReadAsync(closing.Token);
            var buffer = result.Buffer;
            try
            {
                while (frames.TryParse(ref buffer, out var frame)) Handle(codec.FromPacket(frame.ToPacket()), clock());
            }
            finally
            {
                reader.AdvanceTo(buffer.Start, buffer.End);
            }
            if (result.IsCompleted) break;
        }
        await reader.CompleteAsync();
    }

    private async Task SendLoopAsync(PipeWriter writer)
    {
        try
        {
            await foreach (var frame in outgoing.Reader.ReadAllAsync(closing.Token))
            {
                await writer.WriteAsync(frame, closing.Token);
            }
            await writer.CompleteAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close($"send failed: {e.Message}");
        }
    }

    private void Handle(Operation operation, double now)
    {
        lock (gate)
        {
            switch (operation)
            {
                case S2C_HeartBeat:
                    unansweredSince = null;
                    break;
                case OperationJson { OP: StartRound }:
                    round = new TargetRound(++rounds, now, options);
                    Send(RoundStarted, new RoundStart(round.Number, options.RoundSeconds));
                    foreach (var (name, body) in round.Advance(now)) Send(name, body);
                    break;
                case OperationJson { OP: HitTarget } hit:
                    var id = ReadHit(hit.mbody);
                    Send(HitScored, round is null || id is null ? new HitResult(id ?? -1, false, 0, round?.Score ?? 0) : round.Hit(id.Value, now));
                    break;
                default:
                    options.Log($"#{Number} ignored operation \"{operation.OP}\"");
                    break;
            }
        }
    }

    private static int? ReadHit(string body)
    {
        try
        {
            return JsonSerializer.Deserialize<Hit>(body, Json)?.id;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Send(string name, object body) => Send(new OperationJson { OP = name, mbody = JsonSerializer.Serialize(body, Json) });

    /// <summary>Queues a frame; a client whose queue is full is too slow to keep and is dropped.</summary>
    private void Send(Operation operation)
    {
        if (IsClosed) return;
        if (!outgoing.Writer.TryWrite(Packet.ToBytes(codec.ToPacket(operation, Packet.PacketId.Empty))))
        {
            Close("send queue full");
        }
    }
}
