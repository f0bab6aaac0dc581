using BenchmarkDotNet.Attributes;
using ZANDREL.ATween.Core;

namespace Benchmarks;

/// <summary>Building an ease's curve, paid once per ease value on its first use.</summary>
[MemoryDiagnoser]
public class EaseCurveBuildBenchmarks
{
    [Params(Ease.EaseIn, Ease.EaseIn2, Ease.InBounce)]
    public Ease Kind { get; set; }

    [Benchmark]
    public KeyframeCurve CreateAnimationCurve() => EaseCurve.CreateAnimationCurve(Kind);
}
