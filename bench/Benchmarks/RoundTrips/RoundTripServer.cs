using System.Text.Json;
using GameServer;
using TargetRush.Play.Messages;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace Benchmarks.RoundTrips;

/// <summary>The two servers of the round-trip benchmark, and the request frame both are sent.</summary>
internal static class RoundTripServer
{
    /// <summary>"game" (the game server, heartbeats off, no log) or "echo" (<see cref="FrameEchoServer"/>).</summary>
    public static readonly string[] Kinds = ["echo", "game"];

    /// <summary>The enciphered frame of one hit, as the sample game sends it: {"C2S_Hit":{"id":1}}.</summary>
    public static byte[] HitFrame()
    {
        var hit = new OperationJson { OP = RoundMessage.Hit, mbody = JsonSerializer.Serialize(new HitRequest { id = 1 }, new JsonSerializerOptions { IncludeFields = true }) };
        return Packet.ToBytes(new PacketProcessor().ToPacket(hit, Packet.PacketId.Empty));
    }

    /// <summary>
    /// Serves <paramref name="kind"/> on a free loopback port, prints the port, and stops when standard input ends,
    /// printing the bytes it allocated and its collections of generations 0, 1 and 2.
    /// </summary>
    public static async Task ServeAsync(string kind)
    {
        switch (kind)
        {
            case "game":
                await using (var game = new GameServer.GameServer(new GameServerOptions { HeartBeatSeconds = 86400, Log = _ => { } }))
                {
                    game.Start(0);
                    await ReportAndWaitAsync(game.Port);
                }

                break;
            case "echo":
                await using (var echo = new FrameEchoServer())
                {
                    echo.Start();
                    await ReportAndWaitAsync(echo.Port);
                }

                break;
            default:
                throw new ArgumentException($"no server kind {kind}; one of {string.Join(", ", Kinds)}", nameof(kind));
        }
    }

    // The port first; when the input ends, what the process allocated and the collections it ran.
    private static async Task ReportAndWaitAsync(int port)
    {
        Console.WriteLine(port);
        await Console.In.ReadToEndAsync();
        Console.WriteLine(string.Join(' ', GC.GetTotalAllocatedBytes(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)));
    }
}
