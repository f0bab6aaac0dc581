using BenchmarkDotNet.Attributes;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Widgets;

namespace Benchmarks;

/// <summary>
/// Opening and closing many dialogs: each shown on a node of its own (the dialog goes on top), then
/// all closed again, the oldest first, as a long session's panels come and go.
/// </summary>
[MemoryDiagnoser]
public class DialogBenchmarks
{
    private Player? player;
    private Node[] nodes = [];

    [Params(10_000, 20_000, 40_000)]
    public int Dialogs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        player = new Player(new ManualClock());
        nodes = new Node[Dialogs];
        for (var i = 0; i < Dialogs; i++)
        {
            nodes[i] = new Node("dialog" + i);
            nodes[i].AddComponent<Dialog>();
            nodes[i].SetActive(false);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => player?.Dispose();

    /// <summary>Shows every dialog, then closes them in the order they were shown.</summary>
    [Benchmark]
    public Dialog? OpenAndClose()
    {
        foreach (var node in nodes) node.SetActive(true);
        var top = Dialog.Top;
        foreach (var node in nodes) node.SetActive(false);
        return top;
    }
}
