using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI;
using ZANDREL.ATween.Core;
using PropertyTween = ZANDREL.ATween.ATween;

namespace Benchmarks;

/// <summary>
/// One frame of a player whose nodes each play a property tween without end, against a plain loop
/// that eases the same values along the same curve and writes the same property of the same nodes.
/// </summary>
[MemoryDiagnoser]
public class TweenRunnerBenchmarks
{
    private const double FrameSeconds = 1.0 / 60;
    private static readonly Vector3 To = new(100, 50, 0);

    private Player? player;
    private Node[] nodes = [];
    private OpacityGroup[] groups = [];
    private KeyframeCurve? curve;
    private PlainTween[] plain = [];
    private double plainClock;

    public enum Property
    {
        Position,
        Opacity,
    }

    [Params(1_000, 10_000, 64_000, 100_000)]
    public int Tweens { get; set; }

    [Params(Property.Position, Property.Opacity)]
    public Property Tweened { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        player = new Player(new ManualClock());
        nodes = new Node[Tweens];
        groups = new OpacityGroup[Tweens];
        plain = new PlainTween[Tweens];
        for (var i = 0; i < Tweens; i++)
        {
            var node = nodes[i] = new Node("n" + i);
            if (Tweened == Property.Position)
            {
                PropertyTween.ATMove(node, Vector3.Zero, To, 1f, Ease.EaseInOut);
                PropertyTween.ATMoveLoopType(node, LoopType.ReverseAndLoop);
            }
            else
            {
                PropertyTween.ATAlpha(node, 0f, 1f, 1f, Ease.InBack);
                PropertyTween.ATAlphaLoopType(node, LoopType.ReverseAndLoop);
            }

            groups[i] = node.GetOrAddComponent<OpacityGroup>();
            plain[i] = Tweened == Property.Position
                ? new PlainTween { From = Vector3.Zero, To = To, Duration = 1f }
                : new PlainTween { From = Vector3.Zero, To = Vector3.One, Duration = 1f };
        }

        curve = EaseCurve.CreateAnimationCurve(Tweened == Property.Position ? Ease.EaseInOut : Ease.InBack);

        // Past the first frames, so every tween is in steady state.
        player.Step(FrameSeconds, 120);
    }

    [GlobalCleanup]
    public void Cleanup() => player?.Dispose();

    /// <summary>The peer: per node its step's normalised time from its own start and duration, the eased value, the property written.</summary>
    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        plainClock += FrameSeconds;
        var ease = curve!;
        var now = plainClock;
        if (Tweened == Property.Position)
        {
            for (var i = 0; i < nodes.Length; i++)
            {
                ref var s = ref plain[i];
                var t = (float)(now - s.Start) / s.Duration;
                nodes[i].LocalPosition = s.From + (s.To - s.From) * ease.Evaluate(t - MathF.Floor(t));
            }
        }
        else
        {
            for (var i = 0; i < groups.Length; i++)
            {
                ref var s = ref plain[i];
                var t = (float)(now - s.Start) / s.Duration;
                groups[i].Opacity = s.From.X + (s.To.X - s.From.X) * ease.Evaluate(t - MathF.Floor(t));
            }
        }
    }

    [Benchmark]
    public void Frame() => player!.Step(FrameSeconds);

    private struct PlainTween
    {
        public Vector3 From;
        public Vector3 To;
        public double Start;
        public float Duration;
    }
}
