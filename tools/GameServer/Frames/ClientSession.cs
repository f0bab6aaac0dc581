using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace GameServer.Frames;

/// <summary>
/// One connected client: a receive loop that cuts frames and hands their operations to the game's
/// rules, its outgoing frames (the replies to a read written and flushed on the receive loop's thread,
/// the rest through a bounded queue and a send loop), and the heartbeat with its echo check. Any fault
/// of this client closes this client only.
/// </summary>
internal sealed class ClientSession : IClientConnection
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly Socket socket;
    private readonly GameServerOptions options;
    private readonly OutgoingFrames outgoing;
    private readonly SessionCodec codec = new();
    // The packet each received frame is decoded through; the codec keeps nothing of it.
    private readonly Packet received = new();
    private readonly Lock gate = new();
    private readonly CancellationTokenSource closing = new();
    private readonly ClientLog clientLog;
    private readonly Action<string> log;
    private double nextHeartBeat;
    private double? unansweredSince;
    private IClientRules[] rules = [];
    private int closed;

    public ClientSession(int number, Socket socket, GameServerOptions options, Action<string> log, double now)
    {
        this.log = log;
        Number = number;
        this.socket = socket;
        this.options = options;
        Remote = socket.RemoteEndPoint as IPEndPoint;
        outgoing = new OutgoingFrames(options.SendQueueCapacity, Close);
        nextHeartBeat = now + options.HeartBeatSeconds;
        clientLog = new ClientLog(number, log, options.MaximumLogLinesPerClient);
    }

    public int Number { get; }

    public IPEndPoint? Remote { get; }

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Lets each game's rules join for this client.</summary>
    public void Join(IEnumerable<IServerRules> games) => rules = [.. games.Select(game => game.Join(this))];

    /// <summary>Runs the receive and send loops until the connection is over.</summary>
    public async Task RunAsync(Func<double> clock)
    {
        using var stream = new NetworkStream(socket, ownsSocket: false);
        // Blocks of a flush's size: a flush goes out in one write, not in 4 KiB pieces.
        var sending = outgoing.RunAsync(PipeWriter.Create(stream, new StreamPipeWriterOptions(minimumBufferSize: OutgoingFrames.FlushThreshold)));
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

    /// <summary>Heartbeat, echo check and the rules' pass at <paramref name="now"/>.</summary>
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
            foreach (var game in rules) game.Tick(now);
        }
    }

    /// <summary>Ends the connection once; later calls do nothing.</summary>
    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        log($"close #{Number} {Remote}: {LogText.Escape(reason)}{clientLog.LeftOutNote}");
        outgoing.Complete();
        closing.Cancel();
        socket.Dispose();
    }

    private async Task ReceiveLoopAsync(PipeReader reader, Func<double> clock)
    {
        var frames = new PacketFrameReader(options.MaximumFrameSize);
        while (!IsClosed)
        {
            // No token: Close disposes the socket, which ends a pending read, and spares a registration per read.
            var result = await reader.ReadAsync();
            var buffer = result.Buffer;
            outgoing.BeginReplies();
            try
            {
                while (frames.TryParse(ref buffer, out var frame))
                {
                    received.id = frame.Id;
                    received.body = frame.Body;
                    Handle(codec.FromPacket(received), clock());
                }
            }
            finally
            {
                outgoing.EndReplies();
                reader.AdvanceTo(buffer.Start, buffer.End);
            }
            if (result.IsCompleted) break;
        }
        await reader.CompleteAsync();
    }

    private void Handle(Operation operation, double now)
    {
        lock (gate)
        {
            if (operation is S2C_HeartBeat)
            {
                unansweredSince = null;
                return;
            }
            if (!HandledByRules(operation, now)) clientLog.Write($"ignored operation \"{LogText.Escape(operation.OP)}\"");
        }
    }

    private bool HandledByRules(Operation operation, double now)
    {
        foreach (var game in rules)
        {
            if (game.Handle(operation, now)) return true;
        }

        return false;
    }

    public void Send(string name, object body) => Queue(OperationFrame.Write(name, body, Json));

    public void Send<T>(string name, T body, JsonTypeInfo<T> type) => Queue(OperationFrame.Write(name, body, type));

    public async ValueTask SendFramesAsync(byte[] frames) => await outgoing.WriteAsync(frames, closing.Token);

    public void Log(string text) => clientLog.Write(text);

    /// <summary>Queues a frame; a client whose queue is full is too slow to keep and is dropped.</summary>
    public void Send(Operation operation)
    {
        if (IsClosed) return;
        Queue(Packet.ToBytes(codec.ToPacket(operation, Packet.PacketId.Empty)));
    }

    private void Queue(byte[] frame)
    {
        if (IsClosed) return;
        if (!outgoing.TryWrite(frame)) Close("send queue full");
    }
}
