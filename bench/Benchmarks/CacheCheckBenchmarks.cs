using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Zandrel.Launch.Cache;

namespace Benchmarks;

/// <summary>
/// The warm launch's cache check of 100,000 cached files (1 KiB each, in 100 folders or all in one, each listed with
/// its MD5, the index current): the index read, every file inspected, the current entries and the index kept;
/// against the floor of looking at every file's size and time alone, and the same check not looking at the files
/// (what a launch costs without the check).
/// </summary>
[MemoryDiagnoser]
public class CacheCheckBenchmarks
{
    private const int Files = 100_000;

    private string cachepath = "";
    private List<string> entries = [];

    [Params("100 folders", "one folder")]
    public string Layout { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        cachepath = Directory.CreateTempSubdirectory("zandrel-cache-bench-").FullName;
        entries = [];
        var content = new byte[1024];
        var random = new Random(Files);
        for (var i = 0; i < Files; i++)
        {
            random.NextBytes(content);
            var name = Layout == "one folder" ? $"asset{i:000000}.bin" : $"ui{i % 100:00}/asset{i:000000}.bin";
            var path = Path.Combine(cachepath, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
            entries.Add(ManifestEntry.ForFile(name, MD5.HashData(content)).Text);
        }
        var index = CacheIndex.Load(cachepath);
        var check = new CacheCheck(cachepath, entries, index, statement: null, ResourceFiles.Script);
        check.Inspect();
        check.Hash();
        check.Current();
        index.Save(entries);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(cachepath, recursive: true);

    [Benchmark(Baseline = true, Description = "size and time of every file")]
    public long Stat()
    {
        long total = 0;
        Parallel.For(0, entries.Count, i =>
        {
            var entry = entries[i];
            var file = new FileInfo(Path.Combine(cachepath, entry[..entry.IndexOf(':', StringComparison.Ordinal)]));
            if (file.Exists) Interlocked.Add(ref total, file.LastWriteTimeUtc.Ticks & 1);
        });
        return total;
    }

    [Benchmark(Description = "CacheCheck")]
    public int Check() => RunCheck();

    [Benchmark(Description = "CacheCheck, files not looked at")]
    public int CheckWithoutFiles()
    {
        CacheCheck.InspectsFiles = false;
        try
        {
            return RunCheck();
        }
        finally
        {
            CacheCheck.InspectsFiles = true;
        }
    }

    private int RunCheck()
    {
        var index = CacheIndex.Load(cachepath);
        var check = new CacheCheck(cachepath, entries, index, statement: null, ResourceFiles.Script);
        check.Inspect();
        if (check.NeedsHashing) throw new InvalidOperationException("the index should be current");
        var current = check.Current();
        index.Save(current);
        return current.Count;
    }
}
