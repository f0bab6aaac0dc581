/*
 * Runs a real game server and 200 net clients in one process, all stepped by a single player loop
 * on the test's thread. Each client keeps one numbered hit under way: the connect event sends the
 * first, and each answer is checked and sends the next. The loop runs for the chosen wall time,
 * and the asserts afterwards look at errors, order, heartbeats and heap growth. Clients are made
 * only after the player exists and its synchronization context is current.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using GameServer;
using ZANDREL;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;
using TargetRush.Play.Messages;

namespace Robustness.Tests.Net;

/// <summary>
/// The game server with 200 net clients on loopback exchanging operations and heartbeats. The run
/// lasts 10 seconds; set ROBUSTNESS_LOAD_SECONDS (120 for the full load run) for a longer one.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class GameServerLoadTests : IDisposable
{
    private const int ClientCount = 200;
    private readonly ConcurrentQueue<string> serverLog = new();
    private readonly List<Exception> errors = [];
    private GameServer.GameServer? server;
    private Player? player;

    public void Dispose()
    {
        // The player goes first, so that no frame runs while the server shuts down. The server is
        // disposed through the thread pool because the player's context may still be current here:
        // a continuation posted to it would wait for a step that no longer comes, while this
        // thread blocks.
        player?.Dispose();
        MgrMessenger.Clear();
        if (server is not null) Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    [Fact]
    public void TwoHundredClients_KeepEveryOperationInOrder_WithoutAnError_AndFlatMemory()
    {
        // NumberStyles.None takes digits only, so an unset variable, a sign or a blank falls back
        // to 10.
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("ROBUSTNESS_LOAD_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 10;
        // The player and the server are made on the test's own thread, whose context the player then takes.
        server = new GameServer.GameServer(new GameServerOptions { HeartBeatSeconds = 1, Log = serverLog.Enqueue });
        server.Start(0);
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        MgrMessenger.Clear();
        player = new Player(new ManualClock());
        player.ExceptionRaised += errors.Add;
        SynchronizationContext.SetSynchronizationContext(player.MainThreadContext);
        var clients = Enumerable.Range(0, ClientCount).Select(i => new LoadClient(new Node($"client {i}").AddComponent<NetClient>())).ToList();
        foreach (var client in clients) client.Connect(server.Port);

        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        long? settledHeap = null;
        var frames = 0;
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            var now = watch.Elapsed;
            // Each step is given the real time since the one before, so game time keeps up with
            // the wall clock that the heartbeat limits are based on.
            player.Step((now - last).TotalSeconds);
            last = now;
            frames++;
            // Taken once, on the first frame past a quarter of the run (2.5 s of 10), when
            // connecting and first-use allocations should no longer count as growth.
            if (settledHeap is null && now > TimeSpan.FromSeconds(seconds / 4.0)) settledHeap = Heap();
            Thread.Sleep(1);
        }
        // Heap and client count are read before the asserts, while the clients are still
        // connected.
        var endHeap = Heap();
        var serverClients = server.ClientCount;

        Assert.Empty(errors);
        Assert.DoesNotContain(serverLog, line => line.StartsWith("close", StringComparison.Ordinal));
        Assert.Equal(ClientCount, serverClients);
        Assert.All(clients, client =>
        {
            Assert.True(client.Net.IsReady);
            Assert.Empty(client.Faults);
            // More than one answer a second on average: a 10 second run needs at least 11.
            Assert.True(client.Answered > seconds, $"only {client.Answered} answers");
            // With a heartbeat each second, a 10 second run may count 8 to 11; the margin covers
            // connecting and the timer's phase.
            Assert.InRange(client.HeartBeats, seconds - 2, seconds + 1);
        });
        // Flat: what the heap holds once the run has settled does not grow with its length.
        Assert.True(endHeap < settledHeap + 16L * 1024 * 1024, $"heap {settledHeap / 1024} KiB at a quarter, {endHeap / 1024} KiB at the end");
        Console.WriteLine(
            $"load: {ClientCount} clients, {seconds} s, {frames} frames, {clients.Sum(c => c.Answered)} operations answered in order, " +
            $"{clients.Sum(c => c.HeartBeats)} heartbeats echoed, heap {settledHeap / 1024} KiB at a quarter and {endHeap / 1024} KiB at the end, " +
            $"working set {Environment.WorkingSet / (1024 * 1024)} MiB");
    }

    private static long Heap()
    {
        // The first collection finds objects with finalizers, the wait lets these run, and the
        // second frees what they held, so the figure is close to what is really reachable.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>A client that sends numbered hits one after another and checks that the answers come back in the same order.</summary>
    private sealed class LoadClient
    {
        // The sample game's messages are objects of public fields.
        private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

        /// <summary>
        /// The id of the next hit. It starts at 0 like Answered, which is why the two can be
        /// compared.
        /// </summary>
        private int sent;

        public LoadClient(NetClient net)
        {
            Net = net;
            net.Add("NetConnected", _ => SendNext());
            net.Add("NetClosed", evt => Faults.Add($"closed {((NetClosed)evt).state}"));
            net.Add("NetPacketError", _ => Faults.Add("packet error"));
            net.Add("S2C_HeartBeat", _ => HeartBeats++);
            net.Add(RoundMessage.HitScored, evt =>
            {
                var result = JsonSerializer.Deserialize<HitResult>(((OperationJson)evt).mbody, Json)!;
                // The id due equals the number of answers so far: after hits 0, 1 and 2 are
                // answered, Answered is 3 and the next id must be 3. A mismatch is recorded rather
                // than thrown, so the chain goes on and the test reports it at the end.
                if (result.id != Answered) Faults.Add($"answer {result.id} where {Answered} was due");
                Answered++;
                SendNext();
            });
        }

        public NetClient Net { get; }

        public List<string> Faults { get; } = [];

        public int Answered { get; private set; }

        public int HeartBeats { get; private set; }

        public void Connect(int port) => Net.Connect("127.0.0.1", port, true);

        private void SendNext() => Net.Request(new OperationJson { OP = RoundMessage.Hit, mbody = "{\"id\":" + sent++ + "}" });
    }
}
