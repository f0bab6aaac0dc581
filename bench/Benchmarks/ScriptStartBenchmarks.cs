using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scripting;
using ZANDREL.Encrypt.Blocks;
using Version = ZANDREL.Version;

namespace Benchmarks;

/// <summary>
/// Script start on a 10 MiB "game.dat": the file read and decrypted (one pass on one core through the
/// system's DES as the baseline, one pass through the shell's managed DES, then the host's own path, in
/// parallel on the managed DES), and decrypted and loaded into a new script runtime.
/// </summary>
[MemoryDiagnoser]
public class ScriptStartBenchmarks
{
    private string directory = "";
    private string path = "";
    private Player? player;

    [GlobalSetup]
    public void Setup()
    {
        directory = Directory.CreateTempSubdirectory("script-start-").FullName;
        path = Path.Combine(directory, "game.dat");
        File.WriteAllBytes(path, ScriptImage.BuildEncrypted());
        player = new Player(new ManualClock());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        player?.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int OnePassDecrypt() => OnePass(DES.Create());

    [Benchmark]
    public int ManagedOnePassDecrypt() => OnePass(new ManagedDes());

    [Benchmark]
    public long LoadAndDecryptFile()
    {
        using var image = ScriptHost.Instance.LoadAndDecryptFile(path);
        return image.Length;
    }

    [Benchmark]
    public int DecryptAndLoad()
    {
        using var image = ScriptHost.Instance.LoadAndDecryptFile(path);
        var assembly = new ScriptRuntime().LoadAssembly(image);
        return assembly.GetHashCode();
    }

    private int OnePass(SymmetricAlgorithm cipher)
    {
        var encrypted = File.ReadAllBytes(path);
        using (cipher)
        {
            cipher.Key = System.Text.Encoding.ASCII.GetBytes(Version.FKey);
            cipher.IV = cipher.Key;
            using var decryptor = cipher.CreateDecryptor();
            return decryptor.TransformFinalBlock(encrypted, 0, encrypted.Length).Length;
        }
    }
}
