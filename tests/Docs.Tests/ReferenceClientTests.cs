/*
 * Runs the documentation's client against a real server on loopback, to show that the written
 * protocol is enough to play. Each test gets its own server, started before it and disposed after
 * it, and one 30-second token that bounds the waits for replies. One test plays a round, one
 * withholds heartbeat echoes and one sends a malformed frame beside a healthy client.
 */
using System.Net;
using System.Text.Json;
using GameServer;
using Server = GameServer.GameServer;

namespace Docs.Tests;

/// <summary>The reference client of docs/protocol.md against tools/GameServer over loopback.</summary>
public sealed class ReferenceClientTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // The server drops a client whose echo has not come 1.5 intervals after the heartbeat: an interval of a
    // second leaves a loaded machine room to answer, where 0.2 s (0.3 s to echo) dropped an echoing client.
    private readonly Server server = new(new GameServerOptions { HeartBeatSeconds = 1, Seed = 7, Log = _ => { } });
    private readonly CancellationTokenSource timeout = new(Patience);

    /// <summary>
    /// Built at each use, because the port is known only once Start(0) has bound one.
    /// </summary>
    private IPEndPoint Address => new(IPAddress.Loopback, server.Port);

    public Task InitializeAsync()
    {
        server.Start(0);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        timeout.Dispose();
    }

    [Fact]
    public async Task It_plays_a_round_echoing_the_heartbeats_and_the_server_keeps_it()
    {
        using var client = await ReferenceClient.ConnectAsync(Address, ProtocolVectorTests.BuildSeed);

        await client.SendAsync("C2S_StartRound", "{}");
        Assert.Equal(("S2C_RoundStart", "{\"round\":1,\"seconds\":30}"), await client.ReceiveAsync(timeout.Token));
        var target = await client.ReceiveAsync(timeout.Token);
        Assert.Equal("S2C_Target", target?.Name);
        var id = JsonDocument.Parse(target!.Value.Object).RootElement.GetProperty("id").GetInt32();
        await client.SendAsync("C2S_Hit", $"{{\"id\":{id}}}");
        var result = await ReceiveNamed(client, "S2C_HitResult");
        Assert.True(JsonDocument.Parse(result).RootElement.GetProperty("ok").GetBoolean(), result);

        while (client.HeartBeats < 5) await client.ReceiveAsync(timeout.Token);
        // Five heartbeats a second apart outlast the 1.5 s in which a missing echo gets a client
        // dropped, so still being counted shows that the echoes were accepted.
        Assert.Equal(1, server.ClientCount);
    }

    [Fact]
    public async Task Without_echoes_the_server_closes_the_connection()
    {
        using var client = await ReferenceClient.ConnectAsync(Address, ProtocolVectorTests.BuildSeed, echoHeartBeats: false);

        // Null means the server closed the stream. Were it to stay open, the token would end the
        // wait with an exception instead.
        Assert.Null(await client.ReceiveAsync(timeout.Token));
        Assert.True(client.HeartBeats >= 1);
    }

    [Fact]
    public async Task A_frame_shorter_than_its_identifier_closes_the_connection()
    {
        using var client = await ReferenceClient.ConnectAsync(Address, ProtocolVectorTests.BuildSeed);
        using var raw = new System.Net.Sockets.TcpClient();
        await raw.ConnectAsync(Address, timeout.Token);
        var stream = raw.GetStream();

        // The length field says 1, but the identifier alone takes 2 bytes, so no valid frame can
        // follow.
        await stream.WriteAsync(new byte[] { 0, 0, 0, 1, 0 }, timeout.Token);

        Assert.Equal(0, await stream.ReadAsync(new byte[64], timeout.Token));
        // The other client must still be served after the bad frame.
        await client.SendAsync("C2S_StartRound", "{}");
        Assert.Equal("S2C_RoundStart", (await client.ReceiveAsync(timeout.Token))?.Name);
    }

    /// <summary>
    /// Skips other operations that arrive before the wanted one, while ReceiveAsync handles the
    /// heartbeats.
    /// </summary>
    private async Task<string> ReceiveNamed(ReferenceClient client, string name)
    {
        while (await client.ReceiveAsync(timeout.Token) is { } operation)
        {
            if (operation.Name == name) return operation.Object;
        }
        throw new IOException($"The server closed before {name}.");
    }
}
