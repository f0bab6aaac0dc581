using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using System.Runtime.ExceptionServices;

namespace ZANDREL.Remote;

/// <summary>
/// One TCP connection to the game server: connects, cuts the received stream into packets, sends
/// packets, and reports the end of the connection exactly once. Its asynchronous steps resume through
/// the posting context of the thread that started them.
/// </summary>
public class AyncSocket
{
    // Receives go straight into the pipe's memory in blocks of 64 KiB; the pipe holds up to 16 of
    // them before the fill step waits for the read step.
    private const int minimumBufferSize = 64 * 1024;
    private const int PauseWriterThreshold = 16 * minimumBufferSize;
    private const int ResumeWriterThreshold = PauseWriterThreshold / 2;
    private const int MinimumSegmentSize = minimumBufferSize;

    /// <summary>Called once per received frame, in stream order.</summary>
    public Action<Packet>? PacketProcesser;

    /// <summary>Called once when the connection is made, before the first receive.</summary>
    public Action? SocketConnected;

    /// <summary>Called once when the connection ends, with the reason of the first <see cref="Close"/>; cleared after the call.</summary>
    public Action<NetState>? SocketClosed;

    /// <summary>Milliseconds the connect step may take before it reports <see cref="NetState.ConnTimeOut"/>; 0 or less waits for the system.</summary>
    public int ConnectTimeOut = 2000;

    /// <summary>Largest frame accepted, length field included; a larger one closes the connection with <see cref="NetState.ConnLost"/>.</summary>
    public int MaximumFrameSize = PacketFrameReader.DefaultMaximumFrameSize;

    /// <summary>Address of the connect.</summary>
    protected string m_ip = "";
    /// <summary>Port of the connect.</summary>
    protected int m_port;

    private Socket? _socket;

    /// <summary>
    /// Connects to a numeric IPv4 or IPv6 address and receives until the connection is over. An IPv6
    /// address (or <paramref name="isip6"/>) connects over a dual-mode IPv6 socket. Any failure to
    /// connect, an address that is not numeric or a port out of range included, reports
    /// <see cref="NetState.ConnTimeOut"/> once.
    /// </summary>
    public async Task ConnectAsync(string ip, int port, bool isip6)
    {
        m_ip = ip;
        m_port = port;
        var parsed = IPAddress.TryParse(ip, out var address);
        Socket socket;
        try
        {
            socket = _socket ??= NewSocket(isip6 || address?.AddressFamily == AddressFamily.InterNetworkV6);
        }
        catch (Exception)
        {
            ReportWithoutSocket(NetState.ConnTimeOut);
            return;
        }
        try
        {
            ConfigSocket();
            if (!parsed) throw new FormatException($"\"{ip}\" is not a numeric address.");
            using var timeout = new CancellationTokenSource(ConnectTimeOut > 0 ? ConnectTimeOut : Timeout.Infinite);
            await socket.ConnectAsync(address!, port, timeout.Token);
        }
        catch (Exception)
        {
            Close(NetState.ConnTimeOut);
            return;
        }

        // Closed while the connect was completing: the connection is over before it began.
        if (_socket != socket) return;
        SocketConnected?.Invoke();
        try
        {
            await ReceiveAsync();
        }
        catch (Exception)
        {
            Close(NetState.ConnLost);
            return;
        }
        Close(NetState.Closed);
    }

    /// <summary>Runs the fill and read steps over a new byte pipe until both have ended; ends with the first error either had.</summary>
    public async Task ReceiveAsync()
    {
        // Without a posting context the steps resume inline: the read step runs on the thread whose
        // flush woke it, instead of a hop through the thread pool for every received block.
        var pipe = new Pipe(new PipeOptions(
            readerScheduler: PipeScheduler.Inline,
            writerScheduler: PipeScheduler.Inline,
            pauseWriterThreshold: PauseWriterThreshold,
            resumeWriterThreshold: ResumeWriterThreshold,
            minimumSegmentSize: MinimumSegmentSize,
            useSynchronizationContext: true));
        var fill = FillPipeAsync(pipe.Writer);
        var read = ReadPipeAsync(pipe.Reader);
        await Task.WhenAll(fill, read);
    }

    /// <summary>Enciphers and frames the packet and sends it in one send; fails when the connection is closed.</summary>
    public async Task<int> SendAsync(Packet pkt)
    {
        var socket = _socket ?? throw new ObjectDisposedException(nameof(AyncSocket), "The connection is closed.");
        return await socket.SendAsync(new ArraySegment<byte>(Packet.ToBytes(pkt)), SocketFlags.None);
    }

    /// <summary>
    /// Ends the connection; only the first call acts, from any thread. It reports <paramref name="state"/>
    /// through <see cref="SocketClosed"/> and closes the socket even when the shutdown fails, whose error then reaches the caller.
    /// </summary>
    public void Close(NetState state)
    {
        var socket = _socket;
        if (socket is null) return;
        if (Interlocked.CompareExchange(ref _socket, null, socket) != socket) return;

        Exception? shutdownError = null;
        try
        {
            // A socket that never connected has nothing to shut down.
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException e)
        {
            shutdownError = e;
        }
        var closed = SocketClosed;
        SocketClosed = null;
        try
        {
            closed?.Invoke(state);
        }
        finally
        {
            socket.Close();
        }
        if (shutdownError is not null) ExceptionDispatchInfo.Throw(shutdownError);
    }

    private static Socket NewSocket(bool ip6)
    {
        if (!ip6) return new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        return new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp) { DualMode = true };
    }

    // The socket could not even be made: nothing to close, but the end is still reported once.
    private void ReportWithoutSocket(NetState state) => Interlocked.Exchange(ref SocketClosed, null)?.Invoke(state);

    private void ConfigSocket()
    {
        _socket!.NoDelay = true;
        _socket.LingerState = new LingerOption(false, 0);
    }

    /// <summary>
    /// Receives into the pipe while the connection is open. A failed receive or the peer's close completes
    /// the writer first and then ends the step with the failure, so every frame already received is
    /// delivered before the connection is reported lost.
    /// </summary>
    private async Task FillPipeAsync(PipeWriter writer)
    {
        Exception? failure = null;
        while (_socket is { } socket)
        {
            try
            {
                var received = await socket.ReceiveAsync(writer.GetMemory(minimumBufferSize), SocketFlags.None);
                if (received <= 0) throw new IOException("Data Receive error");
                writer.Advance(received);
            }
            catch (Exception e)
            {
                failure = e;
                break;
            }
            var flush = await writer.FlushAsync();
            if (flush.IsCompleted) break;
        }
        await writer.CompleteAsync();
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>
    /// Splits the pipe's bytes into frames and hands each to <see cref="PacketProcesser"/>. A frame that
    /// cannot be cut out (or a failing callback) closes the connection with <see cref="NetState.ConnLost"/>.
    /// </summary>
    private async Task ReadPipeAsync(PipeReader reader)
    {
        var frames = new PacketFrameReader(MaximumFrameSize, PauseWriterThreshold);
        try
        {
            while (_socket is not null)
            {
                var result = await reader.ReadAsync();
                var buffer = result.Buffer;
                try
                {
                    while (frames.TryParse(ref buffer, out var frame)) PacketProcesser?.Invoke(frame.ToPacket());
                }
                finally
                {
                    reader.AdvanceTo(buffer.Start, buffer.End);
                }
                if (result.IsCompleted) break;
            }
        }
        catch (Exception)
        {
            // The fill step may be waiting on the socket; closing it wakes that step.
            Close(NetState.ConnLost);
            throw;
        }
        finally
        {
            await reader.CompleteAsync();
        }
    }
}
