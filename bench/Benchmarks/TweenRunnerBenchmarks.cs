using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using ZANDREL.ATween.Core;
using PropertyTween = ZANDREL.ATween.ATween;

namespace Benchmarks;

/// <summary>One frame of a player whose 10,000 nodes each play a property tween without end.</summary>
[MemoryDiagnoser]
public class TweenRunnerBenchmarks
{
    private const int Nodes = 10_000;
    private Player? player;

    public enum Property
    {
        Position,
        Opacity,
    }

    [Params(Property.Position, Property.Opacity)]
    public Property Tweened { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        player = new Player(new ManualClock());
        for (int i = 0; i < Nodes; i++)
        {
            var node = new Node("n" + i);
            if (Tweened == Property.Position)
            {
                PropertyTween.ATMove(node, Vector3.Zero, new Vector3(100, 50, 0), 1f, Ease.EaseInOut);
                PropertyTween.ATMoveLoopType(node, LoopType.ReverseAndLoop);
            }
            else
            {
                PropertyTween.ATAlpha(node, 0f, 1f, 1f, Ease.InBack);
                PropertyTween.ATAlphaLoopType(node, LoopType.ReverseAndLoop);
            }
        }

        // Past the first frames, so the routines are in steady state.
        player.Step(1.0 / 60, 120);
    }

    [GlobalCleanup]
    public void Cleanup() => player?.Dispose();

    [Benchmark]
    public void Frame() => player!.Step(1.0 / 60);
}
