/*
 * Runs the real server on a loopback port and talks to it through WireClient, checking both the
 * replies and the log lines. Each test gets a fresh server from InitializeAsync; a test that needs
 * other options disposes that server first and calls StartAsync again, which replaces the server
 * field that DisposeAsync later cleans up. The log queue is shared by both servers of such a test.
 * Where a test must know that earlier messages were handled, it sends StartRound last and reads
 * until RoundStarted.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;
using GameServer.Bulk;
using TargetRush.Play.Messages;

namespace GameServer.Tests;

public sealed class GameServerTests : IAsyncLifetime
{
    private readonly ConcurrentQueue<string> log = new();
    private GameServer server = null!;

    // A client whose echo has not come 1.5 intervals after the heartbeat is dropped: an interval of a second
    // leaves a loaded machine room to echo (0.2 s left it 0.3 s).
    public Task InitializeAsync() => StartAsync(new GameServerOptions { HeartBeatSeconds = 1, Log = log.Enqueue });

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task AClientThatEchoes_GetsAHeartBeatEveryIntervalAndIsKept()
    {
        using var client = await WireClient.ConnectAsync(server.Port);

        // Four beats a second apart outlast the 1.5 s after which a missing echo would have ended
        // the session.
        for (var i = 0; i < 4; i++)
        {
            var (operation, frame) = (await client.ReadAsync())!.Value;
            Assert.IsType<S2C_HeartBeat>(operation);
            Assert.Equal(Packet.ToBytes(new Packet { body = Encoding.UTF8.GetBytes("{\"S2C_HeartBeat\":{}}") }), frame);
            await client.SendAsync(new S2C_HeartBeat());
        }

        Assert.Equal(1, server.ClientCount);
        Assert.Single(log, line => line.StartsWith("connect #1 127.0.0.1:", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.StartsWith("close", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AClientThatStopsEchoing_IsDropped()
    {
        using var client = await WireClient.ConnectAsync(server.Port);

        // Heartbeats are read but never answered; ReadAsync gives null once the server has closed
        // the connection.
        while (await client.ReadAsync() is not null)
        {
        }

        Assert.Contains(log, line => line.StartsWith("close #1 127.0.0.1:", StringComparison.Ordinal) && line.EndsWith(": no heartbeat echo", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AClientSendingABadFrame_IsClosedWithoutTouchingAnother()
    {
        using var faulty = await WireClient.ConnectAsync(server.Port);
        using var good = await WireClient.ConnectAsync(server.Port);

        // Sent on the raw socket, so these six bytes arrive without the codec's framing.
        await faulty.Socket.SendAsync(new byte[] { 0, 0, 0, 1, 0, 0 });
        Assert.Null(await faulty.ReadAsync());
        await good.SendAsync(RoundMessage.StartRound, "{}");
        var started = await good.ReadUntilAsync(RoundMessage.RoundStarted);

        Assert.Equal("{\"round\":1,\"seconds\":30}", started.mbody);
        Assert.Contains(log, line => line.Contains(": bad frame", StringComparison.Ordinal));
        // The faulty session leaves the count once its tasks have wound down, which may be just after its socket closed.
        Assert.True(SpinWait.SpinUntil(() => server.ClientCount == 1, TimeSpan.FromSeconds(5)), $"{server.ClientCount} clients counted");
    }

    [Fact]
    public async Task AClientThatNeverReads_IsDroppedWhenItsQueueIsFull()
    {
        await server.DisposeAsync();
        await StartAsync(new GameServerOptions { SendQueueCapacity = 4, Log = log.Enqueue });
        using var slow = await WireClient.ConnectAsync(server.Port);
        using var other = await WireClient.ConnectAsync(server.Port);
        await slow.SendAsync(RoundMessage.StartRound, "{}");

        // Each hit asks for a reply that the client leaves unread, so the replies fill the socket
        // buffers first and then the queue of 4 frames.
        var hit = Packet.ToBytes(new PacketProcessor().ToPacket(new OperationJson { OP = RoundMessage.Hit, mbody = "{\"id\":1}" }, Packet.PacketId.Empty));
        var burst = Enumerable.Repeat(hit, 1000).SelectMany(b => b).ToArray();
        try
        {
            // Stops as soon as the drop is logged; the bound of 2,000 bursts of 1,000 hits keeps
            // the loop finite if no drop comes.
            for (var i = 0; i < 2000 && !log.Any(line => line.EndsWith("send queue full", StringComparison.Ordinal)); i++)
            {
                await slow.Socket.SendAsync(burst).WaitAsync(TimeSpan.FromSeconds(10));
            }
        }
        catch (System.Net.Sockets.SocketException)
        {
            // The server dropped the client while it was still sending.
        }

        Assert.Contains(log, line => line.StartsWith("close #1", StringComparison.Ordinal) && line.EndsWith("send queue full", StringComparison.Ordinal));
        await other.SendAsync(RoundMessage.StartRound, "{}");
        // Round 1 for the other client: rounds are counted per session, and the drop left this one
        // working.
        Assert.Equal(1, Wire.Read<RoundStart>((await other.ReadUntilAsync(RoundMessage.RoundStarted)).mbody).round);
    }

    [Fact]
    public async Task ABulkRequest_StreamsFramesOfTheAskedSize_OnlyFromAServerThatServesBulk()
    {
        using var client = await WireClient.ConnectAsync(server.Port);
        await client.SendAsync(BulkMessages.BulkRequest, "{\"frames\":3,\"size\":100}");
        // Sent after the bulk request, so its RoundStarted reply serves as the mark up to which
        // bulk frames would show.
        await client.SendAsync(RoundMessage.StartRound, "{}");
        var names = new List<string>();
        while (await client.ReadAsync() is { Operation: var operation } && operation.OP != RoundMessage.RoundStarted) names.Add(operation.OP);
        Assert.DoesNotContain(BulkMessages.BulkFrame, names);

        await server.DisposeAsync();
        // An hour between heartbeats keeps them out of the 500 reads below, where any other
        // operation would fail the test.
        await StartAsync(new GameServerOptions { ServeBulk = true, HeartBeatSeconds = 3600, SendQueueCapacity = 8, Log = log.Enqueue });
        using var bulk = await WireClient.ConnectAsync(server.Port);
        // A size of 5 is refused and logged, so the first frame read must already belong to the
        // second request.
        await bulk.SendAsync(BulkMessages.BulkRequest, "{\"frames\":2,\"size\":5}");
        await bulk.SendAsync(BulkMessages.BulkRequest, "{\"frames\":500,\"size\":1000}");
        for (var i = 0; i < 500; i++)
        {
            var (operation, frame) = (await bulk.ReadAsync())!.Value;
            Assert.Equal(BulkMessages.BulkFrame, operation.OP);
            // The asked size is that of the whole frame, header included, not of the body.
            Assert.Equal(1000, frame.Length);
        }
        Assert.Contains(log, line => line.EndsWith("ignored bulk request {\"frames\":2,\"size\":5}", StringComparison.Ordinal));
        // 500 frames pass through a queue of 8 without a drop, so bulk sending has to wait for
        // room rather than overflow the queue.
        Assert.Equal(1, server.ClientCount);
    }

    [Fact]
    public async Task ARound_SendsTargetsScoresHitsAndEnds()
    {
        await server.DisposeAsync();
        // Three targets, at 0, 1 and 2 s: the hit on the first has the whole round to arrive, not a loaded machine's 0.6 s.
        // The round ends between two target times: a target due right at its end is sent or not by a rounding of the clock.
        await StartAsync(new GameServerOptions { RoundSeconds = 2.9, TargetIntervalSeconds = 1, MinTargetLifeSeconds = 5, MaxTargetLifeSeconds = 5, Log = log.Enqueue });
        using var client = await WireClient.ConnectAsync(server.Port);

        await client.SendAsync(RoundMessage.StartRound, "{}");
        await client.ReadUntilAsync(RoundMessage.RoundStarted);
        var target = Wire.Read<TargetShown>((await client.ReadUntilAsync(RoundMessage.TargetShown)).mbody);
        await client.SendAsync(RoundMessage.Hit, $"{{\"id\":{target.id}}}");
        var result = Wire.Read<HitResult>((await client.ReadUntilAsync(RoundMessage.HitScored)).mbody);
        // A body that does not parse still gets a reply, with id -1 and the score unchanged.
        await client.SendAsync(RoundMessage.Hit, "not json");
        var refused = Wire.Read<HitResult>((await client.ReadUntilAsync(RoundMessage.HitScored)).mbody);
        var end = Wire.Read<RoundEnd>((await client.ReadUntilAsync(RoundMessage.RoundEnded)).mbody);

        Assert.True(result.ok);
        Assert.InRange(result.points, 10, 20);
        Assert.Equal($$"""{"id":-1,"ok":false,"points":0,"score":{{result.score}}}""", Wire.Text(refused));
        // Round 1 ends with the one accepted hit out of three targets; the refused hit adds to
        // neither count.
        Assert.Equal((1, result.score, 1, 3), (end.round, end.score, end.hits, end.targets));
    }

    private Task StartAsync(GameServerOptions options)
    {
        server = new GameServer(options);
        // Port 0 lets the system pick a free port, which the tests read back from server.Port.
        server.Start(0);
        return Task.CompletedTask;
    }

    [Fact]
    public async Task WhatAClientSends_IsLoggedEscapedAndCut_SoItCannotForgeALine()
    {
        using var client = await WireClient.ConnectAsync(server.Port);

        // The name carries a newline and an escape character; written raw, it would start a log
        // line that looks like another client's close.
        await client.SendAsync("x\nclose #9 forged\u001b[2J", "{}");
        // Of 30,000 characters 200 are kept, hence the 29,800 in the expected ending; the range up
        // to 300 leaves room for the prefix and the note.
        await client.SendAsync(new string('n', 30_000), "{}");
        await client.SendAsync(RoundMessage.StartRound, "{}");
        await client.ReadUntilAsync(RoundMessage.RoundStarted);

        var ignored = log.Where(line => line.StartsWith("#1 ignored operation", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, ignored.Count);
        Assert.Equal("#1 ignored operation \"x\\nclose #9 forged\\u001B[2J\"", ignored[0]);
        Assert.InRange(ignored[1].Length, 200, 300);
        Assert.EndsWith("... (29,800 more characters)\"", ignored[1], StringComparison.Ordinal);
        Assert.DoesNotContain(log, line => line.Contains('\n', StringComparison.Ordinal) || line.Contains('\u001b', StringComparison.Ordinal));
    }

    [Fact]
    public async Task AClientFloodingUnknownOperations_GetsABoundedNumberOfLogLines()
    {
        using var client = await WireClient.ConnectAsync(server.Port);

        // The client's limit lets 100 of these 2,000 names through, leaving the 1,900 reported in
        // its closing line.
        for (var i = 0; i < 2_000; i++) await client.SendAsync("Unknown" + i, "{}");
        await client.SendAsync(RoundMessage.StartRound, "{}");
        await client.ReadUntilAsync(RoundMessage.RoundStarted);
        client.Socket.Dispose();
        await WaitForAsync(() => log.Any(line => line.StartsWith("close #1", StringComparison.Ordinal)));

        var lines = log.Where(line => line.Contains("#1", StringComparison.Ordinal)).ToList();
        // The allowance of 3 covers the lines besides those about operations: connect, the limit
        // notice and close.
        Assert.InRange(lines.Count, new GameServerOptions().MaximumLogLinesPerClient, new GameServerOptions().MaximumLogLinesPerClient + 3);
        Assert.Single(lines, line => line == "#1 reached its limit of log lines; further lines about what it sends are left out");
        Assert.EndsWith("(1,900 lines left out)", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task ReconnectsFloodingUnknownOperations_WriteAtMostTheBudgetOfTheirAddress()
    {
        // Each connection sends one name more than the 100 a client may have logged, so without a
        // cap by address 300 of them would write over 30,000 lines.
        for (var connection = 0; connection < 300; connection++)
        {
            using var client = await WireClient.ConnectAsync(server.Port);
            for (var i = 0; i < 101; i++) await client.SendAsync("Unknown" + i, "{}");
            await client.SendAsync(RoundMessage.StartRound, "{}");
            await client.ReadUntilAsync(RoundMessage.RoundStarted);
        }
        await WaitForAsync(() => server.ClientCount == 0);

        var aboutClients = log.Count(line => !line.StartsWith("GameServer listening", StringComparison.Ordinal));
        Assert.InRange(aboutClients, 900, new GameServerOptions().MaximumLogLinesPerAddress);
    }

    /// <summary>
    /// Polls every 10 ms; when 10 s have passed, the token cancels the delay and the exception
    /// fails the test.
    /// </summary>
    private static async Task WaitForAsync(Func<bool> condition)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (!condition()) await Task.Delay(10, timeout.Token);
    }
}
