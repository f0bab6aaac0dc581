using BenchmarkDotNet.Attributes;
using ZANDREL.Encrypt.Custom;

namespace Benchmarks;

/// <summary>The frame body cipher over 1 MiB with the 32-byte packet key, against the plain byte loop.</summary>
[MemoryDiagnoser]
public class XorBenchmarks
{
    private readonly byte[] data = new byte[1 << 20];
    private readonly byte[] key = "0123456789ABCDEF0123456789ABCDEF"u8.ToArray();

    [GlobalSetup]
    public void Fill() => new Random(7).NextBytes(data);

    [Benchmark(Baseline = true)]
    public byte[] ByteLoop()
    {
        for (var i = 0; i < data.Length; i++) data[i] ^= key[i % key.Length];
        return data;
    }

    [Benchmark]
    public byte[] DoXOR() => CEncrypt.DoXOR(data, key);
}
