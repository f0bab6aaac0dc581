using System.Buffers;
using BenchmarkDotNet.Attributes;
using TestKit;
using ZANDREL.Remote;

namespace Benchmarks;

/// <summary>
/// Cutting received bytes into deciphered frames, as the transport's read step does: 1 KiB frames
/// (throughput) and 64-byte frames (frames per second), over a buffer of 4 KiB segments like the pipe's.
/// </summary>
[MemoryDiagnoser]
public class FrameSplitBenchmarks
{
    private const int FrameCount = 1024;

    private ReadOnlySequence<byte> frames;

    [Params(64, 1024)]
    public int FrameSize { get; set; }

    [GlobalSetup]
    public void Build()
    {
        var frame = Packet.ToBytes(new Packet { body = new byte[FrameSize - 6] });
        var stream = Enumerable.Repeat(frame, FrameCount).SelectMany(b => b).ToArray();
        frames = ByteSequence.InPiecesOf(stream, 4096);
    }

    [Benchmark(OperationsPerInvoke = FrameCount)]
    public int Split()
    {
        var reader = new PacketFrameReader();
        var buffer = frames;
        var count = 0;
        while (reader.TryParse(ref buffer, out var frame)) count += frame.Body.Length;
        return count;
    }
}
