using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scripting;
using ZANDREL.Encrypt;
using ZANDREL.Encrypt.Blocks;
using DES = System.Security.Cryptography.DES;
using Version = ZANDREL.Version;

namespace Benchmarks;

/// <summary>
/// Script start on a 10 MiB "game.dat": the file read and decrypted (one pass on one core through the
/// system's DES as the baseline, one pass through the shell's managed DES, in parallel through the system's
/// DES, then the host's own path, in parallel on the managed DES), and decrypted and loaded into a new
/// script runtime.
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
    public int SystemParallelDecrypt()
    {
        var encrypted = File.ReadAllBytes(path);
        var key = System.Text.Encoding.ASCII.GetBytes(Version.FKey);
        using var cipher = SystemDes(key);
        return ParallelCbc.Decrypt(cipher, encrypted, () => SystemDes(key)).Length;
    }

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

    private static SymmetricAlgorithm SystemDes(byte[] key)
    {
        var cipher = DES.Create();
        cipher.Key = key;
        cipher.IV = key;
        return cipher;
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
