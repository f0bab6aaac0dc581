/*
 * Runs a loopback TCP server on two background loops that share the session table. The accept loop
 * numbers each new socket, wraps it in a ClientSession, joins the games' rules to it and starts
 * its task. The tick loop passes over the table and gives each session the current time for
 * heartbeats, echo checks and rules. A session leaves the table when its own task ends. Start
 * launches both loops, and DisposeAsync stops them and waits for the session tasks.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace GameServer.Frames;

/// <summary>
/// A frame server: accepts clients on loopback, speaks the frame protocol with a bounded send queue
/// per client, sends each client a heartbeat every interval and drops clients that stop echoing it,
/// logs what happens, and hands every other operation to the rules of the games it runs.
/// </summary>
public sealed class FrameServer : IAsyncDisposable
{
    private readonly GameServerOptions options;
    private readonly IReadOnlyList<IServerRules> games;
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly ConcurrentDictionary<int, ClientSession> sessions = new();
    private readonly ConcurrentBag<Task> sessionTasks = [];
    private readonly CancellationTokenSource stopping = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly LogBudget log;
    /// <summary>
    /// Both loop tasks begin as completed ones, so DisposeAsync can await them even if Start was
    /// not called.
    /// </summary>
    private Task accepting = Task.CompletedTask;
    private Task ticking = Task.CompletedTask;
    private int lastNumber;

    public FrameServer(GameServerOptions options, IReadOnlyList<IServerRules> games)
    {
        this.options = options;
        this.games = games;
        log = new LogBudget(options.Log, () => Now, options.MaximumLogLinesPerAddress, options.MaximumLogLinesPerServer);
    }

    /// <summary>The port listened on; the one the system chose when started on port 0.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    /// <summary>Number of clients connected now.</summary>
    public int ClientCount => sessions.Count;

    /// <summary>Starts listening on 127.0.0.1 at <paramref name="port"/> (0: any free port).</summary>
    public void Start(int port)
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        listener.Listen(64);
        // Port is read after Bind, so a start on port 0 logs the port the system chose.
        log.Write(null, $"GameServer listening on 127.0.0.1:{Port}");
        accepting = AcceptLoopAsync(stopping.Token);
        ticking = TickLoopAsync(stopping.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        listener.Dispose();
        foreach (var session in sessions.Values) session.Close("server stopping");
        await Task.WhenAll([accepting, ticking, .. sessionTasks]);
        stopping.Dispose();
    }

    /// <summary>
    /// Seconds since construction from a monotonic clock; session deadlines are compared with this
    /// value, so changes of the wall clock don't move them.
    /// </summary>
    private double Now => clock.Elapsed.TotalSeconds;

    private async Task AcceptLoopAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                log.Write(null, $"accept failed: {e.Message}");
                // A failed accept costs only that attempt; the loop goes on listening.
                continue;
            }
            client.NoDelay = true;
            var aboutPeer = log.For((client.RemoteEndPoint as IPEndPoint)?.Address);
            var session = new ClientSession(Interlocked.Increment(ref lastNumber), client, options, aboutPeer, Now);
            // Rules must be joined before the session enters the table or starts receiving, since
            // a tick or a frame that came earlier would find no rules.
            session.Join(games);
            sessions[session.Number] = session;
            aboutPeer($"connect #{session.Number} {session.Remote}");
            sessionTasks.Add(RunSessionAsync(session));
        }
    }

    private async Task RunSessionAsync(ClientSession session)
    {
        // Returns to the accept loop at once, so a session's synchronous start can't delay the
        // next accept.
        await Task.Yield();
        try
        {
            await session.RunAsync(() => Now);
        }
        catch (Exception e)
        {
            // Takes faults that RunAsync doesn't turn into a close itself, such as an exception
            // thrown by a game's rules.
            session.Close($"fault: {e.Message}");
        }
        finally
        {
            // Runs only after both session loops have ended, so ClientCount may still include a
            // client that is already closed.
            sessions.TryRemove(session.Number, out _);
        }
    }

    private async Task TickLoopAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.TickSeconds));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                // One reading serves the whole pass, so all sessions are judged against the same
                // moment.
                var now = Now;
                log.Tick();
                foreach (var session in sessions.Values)
                {
                    try
                    {
                        session.Tick(now);
                    }
                    catch (Exception e)
                    {
                        // Caught per session, so one client's fault neither ends the loop nor
                        // skips the clients after it.
                        session.Close($"fault: {e.Message}");
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
