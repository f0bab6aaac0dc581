/*
 * Compares frame cost for two populations that differ only in where their components come from.
 * Each benchmark has its own setup, which fills a new player and steps it once, so the measured
 * method is just one further Step. Hook selects the component in both setups.
 */
using BenchmarkDotNet.Attributes;
using Benchmarks.Components;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using ZANDREL.Encrypt;
using Version = ZANDREL.Version;

namespace Benchmarks;

/// <summary>
/// One frame of 10,000 nodes, each with a component whose per-frame hook turns its node (Turner) or
/// counts (Counter): host components against script components standing on nodes through ComponentAdapter.
/// </summary>
[MemoryDiagnoser]
public class ScriptComponentBenchmarks
{
    private const int Count = 10_000;
    private const double FrameSeconds = 1.0 / 60.0;

    private static readonly string ScriptAssembly = Path.Combine(AppContext.BaseDirectory, "scripts", "ScriptBench.dll");

    private Player? player;
    private string directory = "";

    [Params("Turner", "Counter")]
    public string Hook { get; set; } = "";

    /// <summary>
    /// Target ties this setup to HostComponents alone, so script nodes are not present in the same
    /// player.
    /// </summary>
    [GlobalSetup(Target = nameof(HostComponents))]
    public void SetupHost()
    {
        player = new Player(new ManualClock());
        for (var i = 0; i < Count; i++)
        {
            var node = new Node(Hook);
            if (Hook == "Turner") node.AddComponent<HostTurner>();
            else node.AddComponent<HostCounter>();
        }
        // One frame runs before measuring to keep first-frame work out, then the setup's garbage
        // is collected.
        player.Step(FrameSeconds);
        GC.Collect();
    }

    [GlobalSetup(Target = nameof(ScriptComponents))]
    public void SetupScript()
    {
        player = new Player(new ManualClock());
        directory = Directory.CreateTempSubdirectory("script-components-").FullName;
        var game = Path.Combine(directory, "game.dat");
        // The host loads an encrypted image, so the plain assembly is encrypted under the file key
        // first.
        File.WriteAllBytes(game, DES.Encrypt(File.ReadAllBytes(ScriptAssembly), Version.FKey));
        ScriptHost.Instance.Init(game);
        // The name is composed from the parameter: "Turner" calls SpawnTurners.
        ScriptHost.ADmainInstance.InvokeStatic(ScriptHost.EntryClass, "Spawn" + Hook + "s");
        player.Step(FrameSeconds);
        GC.Collect();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        player?.Dispose();
        // The directory stays empty after SetupHost, which creates no files to delete.
        if (directory.Length > 0) Directory.Delete(directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void HostComponents() => player!.Step(FrameSeconds);

    [Benchmark]
    public void ScriptComponents() => player!.Step(FrameSeconds);
}
