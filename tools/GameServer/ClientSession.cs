using System.Buffers;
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

    // Bytes written before the send loop flushes even though more frames wait.
    private const int FlushThreshold = 64 * 1024;

    private readonly Socket socket;
    private readonly GameServerOptions options;
    private readonly Channel<byte[]> outgoing;
    private readonly PacketProcessor codec = new();
    private readonly Lock gate = new();
    private readonly CancellationTokenSource closing = new();
    private readonly ClientLog clientLog;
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
        clientLog = new ClientLog(number, options.Log, options.MaximumLogLinesPerClient);
    }

    public int Number { get; }

    public IPEndPoint? Remote { get; }

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Runs the receive and send loops until the connection is over.</summary>
    public async Task RunAsync(Func<double> clock)
    {
        using var stream = new NetworkStream(socket, ownsSocket: false);
        // Blocks of a flush's size: a flush goes out in one write, not in 4 KiB pieces.
        var sending = SendLoopAsync(PipeWriter.Create(stream, new StreamPipeWriterOptions(minimumBufferSize: FlushThreshold)));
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
        options.Log($"close #{Number} {Remote}: {LogText.Escape(reason)}{clientLog.LeftOutNote}");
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

    /// <summary>Writes every frame waiting in the queue and then flushes once, so a busy queue goes out in few sends.</summary>
    private async Task SendLoopAsync(PipeWriter writer)
    {
        try
        {
            while (await outgoing.Reader.WaitToReadAsync(closing.Token))
            {
                var unflushed = 0;
                while (unflushed < FlushThreshold && outgoing.Reader.TryRead(out var frame))
                {
                    writer.Write(frame);
                    unflushed += frame.Length;
                }
                await writer.FlushAsync(closing.Token);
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
                case OperationJson { OP: BulkMessages.BulkRequest } request when options.ServeBulk:
                    StartBulk(request.mbody);
                    break;
                default:
                    clientLog.Write($"ignored operation \"{LogText.Escape(operation.OP)}\"");
                    break;
            }
        }
    }

    /// <summary>Queues the requested stream as the queue drains, without holding up the receive loop.</summary>
    private void StartBulk(string body)
    {
        BulkMessages.Bulk? bulk;
        try
        {
            bulk = JsonSerializer.Deserialize<BulkMessages.Bulk>(body, Json);
        }
        catch (JsonException)
        {
            bulk = null;
        }
        if (bulk is null || !BulkMessages.IsValid(bulk))
        {
            clientLog.Write($"ignored bulk request {LogText.Escape(body)}");
            return;
        }
        _ = Task.Run(() => StreamBulkAsync(bulk.frames, BulkMessages.Frame(bulk.size)));
    }

    /// <summary>Queues the stream in runs of whole frames of about <see cref="FlushThreshold"/> bytes: one queue item per run, not per frame.</summary>
    private async Task StreamBulkAsync(int frames, byte[] frame)
    {
        var perRun = Math.Max(1, FlushThreshold / frame.Length);
        var run = new byte[perRun * frame.Length];
        for (var i = 0; i < perRun; i++) frame.CopyTo(run, i * frame.Length);
        try
        {
            for (var sent = 0; sent < frames; sent += perRun)
            {
                var count = Math.Min(perRun, frames - sent);
                await outgoing.Writer.WriteAsync(count == perRun ? run : run[..(count * frame.Length)], closing.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
            // The connection ended during the stream.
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
