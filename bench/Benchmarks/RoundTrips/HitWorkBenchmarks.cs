using System.Buffers;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using GameServer;
using GameServer.Frames;
using GameServer.SampleGame;
using TargetRush.Play.Messages;
using ZANDREL.Remote;
using ZANDREL.Remote.Protocol;

namespace Benchmarks.RoundTrips;

/// <summary>
/// The work of one round trip that the echo server does not do, on one thread without sockets: cutting
/// and deciphering the hit frame, decoding its operation, reading the hit, scoring it and writing the
/// enciphered reply; against the echo server's part, copying the frame out as it came. The rules read
/// and write their messages through contracts generated at build time; the JSON read off the types by
/// reflection, as frames sent as objects are written, for comparison.
/// </summary>
[MemoryDiagnoser]
public class HitWorkBenchmarks
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly PacketFrameReader frames = new();
    private readonly SessionCodec codec = new();
    private readonly Packet received = new();
    private readonly byte[] echoed = new byte[256];
    private ReadOnlySequence<byte> hit;
    private TargetRound round = null!;

    [GlobalSetup]
    public void Build()
    {
        hit = new ReadOnlySequence<byte>(RoundTripServer.HitFrame());
        round = new TargetRound(1, 0, new GameServerOptions());
    }

    [Benchmark(Baseline = true)]
    public int Echo()
    {
        var buffer = hit;
        var length = (int)buffer.Length;
        buffer.CopyTo(echoed);
        return length;
    }

    [Benchmark]
    public int Decode() => ReadHit().OP.Length;

    [Benchmark]
    public int Reply() => OperationFrame.Write(RoundMessage.HitScored, round.Hit(1, 0), SampleGameJson.Default.HitResult).Length;

    [Benchmark]
    public int ReplyByReflection() => OperationFrame.Write(RoundMessage.HitScored, round.Hit(1, 0), Json).Length;

    [Benchmark]
    public int Whole()
    {
        var operation = (OperationJson)ReadHit();
        var id = JsonSerializer.Deserialize(operation.mbody, SampleGameJson.Default.HitRequest)!.id;
        return OperationFrame.Write(RoundMessage.HitScored, round.Hit(id, 0), SampleGameJson.Default.HitResult).Length;
    }

    [Benchmark]
    public int WholeByReflection()
    {
        var operation = (OperationJson)ReadHit();
        var id = JsonSerializer.Deserialize<HitRequest>(operation.mbody, Json)!.id;
        return OperationFrame.Write(RoundMessage.HitScored, round.Hit(id, 0), Json).Length;
    }

    private Operation ReadHit()
    {
        var buffer = hit;
        frames.TryParse(ref buffer, out var frame);
        received.id = frame.Id;
        received.body = frame.Body;
        return codec.FromPacket(received);
    }
}
