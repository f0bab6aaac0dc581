using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZANDREL.ATween.Core;

namespace Benchmarks;

/// <summary>One cached-curve evaluation per operation, averaged over times spread across the step.</summary>
[MemoryDiagnoser]
public class EaseCurveBenchmarks
{
    private const int Times = 64;
    private readonly float[] times = new float[Times];

    // Hermite segments only (Liner, EaseIn), weighted only (EaseIn2, EaseInOut2), both (InBack, and InBounce with four keys).
    [Params(Ease.Liner, Ease.EaseIn, Ease.InBack, Ease.EaseIn2, Ease.EaseInOut2, Ease.InBounce)]
    public Ease Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Times; i++)
        {
            times[i] = (i + 0.5f) / Times;
        }

        EaseCurve.Evaluate(0f, 1f, 0.5f, Kind);
    }

    [Benchmark(OperationsPerInvoke = Times)]
    public float EvaluateFloat()
    {
        float sum = 0;
        foreach (float t in times)
        {
            sum += EaseCurve.Evaluate(0f, 1f, t, Kind);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Times)]
    public Vector3 EvaluateVector()
    {
        Vector3 sum = default;
        var start = new Vector3(1, 2, 3);
        var end = new Vector3(-4, 5, 6);
        foreach (float t in times)
        {
            sum += EaseCurve.Evaluate(start, end, t, Kind);
        }

        return sum;
    }
}
