using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZANDREL.Encrypt.Custom;

namespace Benchmarks;

/// <summary>
/// The frame body cipher with the 32-byte packet key on a 64-byte frame and on 1 MiB, against its
/// peers on the same bytes: a plain byte loop with a running key index, a plain vector loop with the
/// key vector made beforehand, and (1 MiB) a copy of the same size.
/// </summary>
[MemoryDiagnoser]
public class XorBenchmarks
{
    private readonly byte[] key = "0123456789ABCDEF0123456789ABCDEF"u8.ToArray();
    private byte[] data = [];
    private byte[] copy = [];
    private Vector<byte> keyVector;

    [Params(64, 1 << 20)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Fill()
    {
        data = new byte[Bytes];
        copy = new byte[Bytes];
        new Random(7).NextBytes(data);
        keyVector = new Vector<byte>(key);
    }

    [Benchmark]
    public byte[] ByteLoop()
    {
        var k = 0;
        for (var i = 0; i < data.Length; i++)
        {
            data[i] ^= key[k];
            if (++k == key.Length) k = 0;
        }

        return data;
    }

    /// <summary>Whole vectors only, with one key vector: the key is as long as a vector, the input a multiple of it.</summary>
    [Benchmark(Baseline = true)]
    public byte[] VectorLoop()
    {
        var width = Vector<byte>.Count;
        for (var i = 0; i <= data.Length - width; i += width)
        {
            (new Vector<byte>(data, i) ^ keyVector).CopyTo(data, i);
        }

        return data;
    }

    [Benchmark]
    public byte[] Copy()
    {
        data.AsSpan().CopyTo(copy);
        return copy;
    }

    [Benchmark]
    public byte[] DoXOR() => CEncrypt.DoXOR(data, key);
}
