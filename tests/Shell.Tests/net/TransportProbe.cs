using System.Collections.Concurrent;
using System.Text;

namespace ZANDREL.Remote.Tests;

/// <summary>An <see cref="AyncSocket"/> whose callbacks record what they saw, on which thread and in which pass.</summary>
internal sealed class TransportProbe
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly PostingThread main;
    private readonly SemaphoreSlim packets = new(0);
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource connected = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TransportProbe(PostingThread main)
    {
        this.main = main;
        Socket.PacketProcesser = packet => Record($"packet {Encoding.UTF8.GetString(packet.body!)}", () => packets.Release());
        Socket.SocketConnected = () => Record("connected", connected.SetResult);
        Socket.SocketClosed = state => Record($"closed {state}", closed.SetResult);
    }

    public AyncSocket Socket { get; } = new();

    public ConcurrentQueue<(string Event, int ThreadId, int Pass)> Events { get; } = new();

    public List<string> Names => Events.Select(e => e.Event).ToList();

    /// <summary>The connect step, started on the posting thread.</summary>
    public Task Connection { get; private set; } = Task.CompletedTask;

    /// <summary>Starts the connect step; the task ends when the socket reports the connection made.</summary>
    public Task ConnectAsync(int port, string ip = "127.0.0.1")
    {
        Connection = main.Start(() => Socket.ConnectAsync(ip, port, false));
        return connected.Task.WaitAsync(Patience);
    }

    /// <summary>Runs a connect step expected to fail, until it ends.</summary>
    public Task FailToConnectAsync(int port, string ip = "127.0.0.1")
    {
        Connection = main.Start(() => Socket.ConnectAsync(ip, port, false));
        return WhenEnded();
    }

    public Task WhenClosed() => closed.Task.WaitAsync(Patience);

    public Task WhenEnded() => Connection.WaitAsync(Patience);

    public async Task WhenPackets(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!await packets.WaitAsync(Patience)) throw new TimeoutException($"Only {i} of {count} packets arrived.");
        }
    }

    private void Record(string name, Action signal)
    {
        Events.Enqueue((name, Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId == main.ThreadId ? main.Pass : -1));
        signal();
    }
}
