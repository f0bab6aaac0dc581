using System.Collections.Concurrent;
using System.Text.Json;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using ZANDREL;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;
using TargetRush.Play.Messages;

namespace GameServer.Tests;

/// <summary>The shell's net client, stepped frame by frame, against the real game server.</summary>
[Collection(ProcessWide.Name)]
public sealed class NetClientRoundTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly ConcurrentQueue<string> log = new();
    /// <summary>
    /// Holds event names in order of arrival; a close is stored with its state, as in "NetClosed
    /// ConnLost".
    /// </summary>
    private readonly List<string> received = [];
    private Player player = null!;
    private GameServer server = null!;
    private NetClient client = null!;

    /// <summary>
    /// Nothing starts here because each test passes its own server options to Start. DisposeAsync
    /// therefore counts on Start having set the player and the server.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        player.Dispose();
        MgrMessenger.Clear();
        await server.DisposeAsync();
    }

    [Fact]
    public void ARoundPlayedByTheNetClient_ScoresEveryHitWhileHeartBeatsAreEchoed()
    {
        // Heartbeats every 0.5 s: several in the round, and a client that did not echo them would be dropped
        // within it (after 1.25 s), while an echo has 0.75 s to come on a loaded machine. Targets a second apart
        // leave each hit 0.9 s or more to arrive before the round ends.
        Start(new GameServerOptions { HeartBeatSeconds = 0.5, RoundSeconds = 3.9, TargetIntervalSeconds = 1, MinTargetLifeSeconds = 5, MaxTargetLifeSeconds = 5, Log = log.Enqueue });
        var results = new List<HitResult>();
        RoundEnd? end = null;
        client.On(RoundMessage.TargetShown, evt =>
        {
            var target = Wire.Read<TargetShown>(((OperationJson)evt).mbody);
            client.Request(new OperationJson { OP = RoundMessage.Hit, mbody = Wire.Text(new HitRequest { id = target.id }) });
        });
        client.On(RoundMessage.HitScored, evt => results.Add(Wire.Read<HitResult>(((OperationJson)evt).mbody)));
        client.On(RoundMessage.RoundEnded, evt => end = Wire.Read<RoundEnd>(((OperationJson)evt).mbody));
        client.On("NetConnected", _ => client.Request(new OperationJson { OP = RoundMessage.StartRound, mbody = "{}" }));

        client.Connect("127.0.0.1", server.Port, true);
        PumpUntil(() => end is not null);

        // Targets come at 0, 1, 2 and 3 s; the round ends between two target times, so no target is due at its end.
        Assert.Equal(4, results.Count);
        Assert.All(results, r => Assert.True(r.ok));
        Assert.Equal((1, results[^1].score, results.Count), (end!.round, end.score, end.hits));
        Assert.Equal(results.Count, end.targets);
        Assert.True(received.Count(name => name == "S2C_HeartBeat") >= 3);
        Assert.DoesNotContain(log, line => line.StartsWith("close", StringComparison.Ordinal));
        Assert.True(client.IsReady);
    }

    [Fact]
    public void AClientThatDoesNotEchoHeartBeats_IsDroppedAndReportsConnLost()
    {
        Start(new GameServerOptions { HeartBeatSeconds = 0.1, Log = log.Enqueue });

        client.Connect("127.0.0.1", server.Port, false);
        PumpUntil(() => received.Contains("NetClosed ConnLost"));

        Assert.Equal(["NetConnected", "S2C_HeartBeat"], received.Take(2));
        Assert.Contains(log, line => line.EndsWith(": no heartbeat echo", StringComparison.Ordinal));
    }

    private void Start(GameServerOptions options)
    {
        server = new GameServer(options);
        server.Start(0);
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        // Must come before the client registers its handlers below, or those would be cleared too.
        MgrMessenger.Clear();
        player = new Player(new ManualClock());
        // The test runner replaces the main thread's context during a test; the transport must resume through the player's.
        SynchronizationContext.SetSynchronizationContext(player.MainThreadContext);
        client = new Node("net").AddComponent<NetClient>();
        client.ConnectTimeOut = 2000;
        foreach (var name in new[] { "NetConnected", "NetClosed", "S2C_HeartBeat" })
        {
            client.On(name, evt => received.Add(evt is NetClosed closed ? $"NetClosed {closed.state}" : evt.OP));
        }
    }

    private void PumpUntil(Func<bool> done) => player.PumpUntil(done, Patience);
}
