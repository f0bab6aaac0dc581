using System.Net;
using System.Net.Sockets;

namespace TestKit;

/// <summary>
/// A TCP listener on a free loopback port that hands each connection to <see cref="ServeAsync"/> off the
/// test thread, until disposed. A subclass calls <see cref="StartAccepting"/> once its own state is set.
/// </summary>
public abstract class LoopbackListener : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private Task accepting = Task.CompletedTask;

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Cancelled when the listener is disposed.</summary>
    protected CancellationTokenSource Stop { get; } = new();

    public void Dispose()
    {
        Stop.Cancel();
        listener.Stop();
        try { accepting.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        Stop.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void StartAccepting()
    {
        listener.Start();
        // Off the test thread: the player's posting context there only runs when frames are stepped.
        accepting = Task.Run(AcceptAsync);
    }

    /// <summary>Serves one accepted connection, which it owns.</summary>
    protected abstract Task ServeAsync(TcpClient client);

    private async Task AcceptAsync()
    {
        try
        {
            while (!Stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(Stop.Token);
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}
