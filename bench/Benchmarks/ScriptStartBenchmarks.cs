using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scripting;
using Version = ZANDREL.Version;

namespace Benchmarks;

/// <summary>
/// Script start on a 10 MiB "game.dat": the file read and decrypted (one pass on one core as the
/// baseline, then the host's own path), and decrypted and loaded into a new script runtime.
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
    public int OnePassDecrypt()
    {
        var encrypted = File.ReadAllBytes(path);
        using var cipher = DES.Create();
        cipher.Key = System.Text.Encoding.ASCII.GetBytes(Version.FKey);
        cipher.IV = cipher.Key;
        using var decryptor = cipher.CreateDecryptor();
        return decryptor.TransformFinalBlock(encrypted, 0, encrypted.Length).Length;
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
}
