namespace ZANDREL.ATween.Core;

/// <summary>
/// The part of a <see cref="KeyframeCurve"/> between two keys: a cubic Bézier in value over a
/// cubic Bézier in time, with both expanded into polynomials once, at construction.
/// </summary>
internal readonly struct CurveSegment
{
    private const int InverseSamples = 32;
    private const int MaxSolveIterations = 24;
    private const double SolveTolerance = 1e-9;

    private readonly double startTime;
    private readonly double inverseDuration;

    // Value at parameter u: v0 + u * (v1 + u * (v2 + u * v3)).
    private readonly double v0, v1, v2, v3;

    // Normalised time at parameter u: u * (x1 + u * (x2 + u * x3)); rises monotonically on [0, 1].
    private readonly double x1, x2, x3;

    // Parameter u at normalised time i / InverseSamples; null when both handles are neutral and u equals the time.
    private readonly double[]? inverse;

    public CurveSegment(Keyframe a, Keyframe b)
    {
        StartTime = a.Time;
        startTime = a.Time;
        double duration = (double)b.Time - a.Time;
        inverseDuration = 1.0 / duration;

        bool hermite = a.OutWeight == Keyframe.NeutralWeight && b.InWeight == Keyframe.NeutralWeight;
        double w1 = hermite ? 1.0 / 3.0 : a.OutWeight;
        double w2 = hermite ? 1.0 / 3.0 : b.InWeight;

        double p0 = a.Value;
        double p1 = a.Value + w1 * a.OutTangent * duration;
        double p2 = b.Value - w2 * b.InTangent * duration;
        double p3 = b.Value;
        v0 = p0;
        v1 = 3 * (p1 - p0);
        v2 = 3 * (p0 - 2 * p1 + p2);
        v3 = p3 - p0 + 3 * (p1 - p2);

        x1 = 3 * w1;
        x2 = 3 * (1 - w2 - 2 * w1);
        x3 = 1 + 3 * (w1 + w2 - 1);
        inverse = hermite ? null : SampleInverse();
    }

    /// <summary>Time of the key that starts this segment.</summary>
    public float StartTime { get; }

    /// <summary>Value at time t, for t from this segment's start up to (not including) its end.</summary>
    public double Evaluate(float t)
    {
        double s = (t - startTime) * inverseDuration;
        double u = inverse is null ? s : Solve(s, inverse);
        return v0 + u * (v1 + u * (v2 + u * v3));
    }

    private double TimeAt(double u) => u * (x1 + u * (x2 + u * x3));

    private double TimeSlopeAt(double u) => x1 + u * (2 * x2 + u * 3 * x3);

    // Finds u with TimeAt(u) = s: Newton steps from the sampled guess, kept inside the sampled
    // bracket and falling back to bisection where the slope is too flat for Newton to stay there.
    private double Solve(double s, double[] samples)
    {
        double scaled = s * InverseSamples;
        int i = Math.Min((int)scaled, InverseSamples - 1);
        double low = samples[i];
        double high = samples[i + 1];
        double u = low + (high - low) * (scaled - i);
        for (int iteration = 0; iteration < MaxSolveIterations; iteration++)
        {
            double error = TimeAt(u) - s;
            if (error == 0)
            {
                return u;
            }

            if (error > 0)
            {
                high = u;
            }
            else
            {
                low = u;
            }

            double next = u - error / TimeSlopeAt(u);
            if (!(next > low && next < high))
            {
                next = 0.5 * (low + high);
            }

            if (Math.Abs(next - u) <= SolveTolerance)
            {
                return next;
            }

            u = next;
        }

        return u;
    }

    private double[] SampleInverse()
    {
        var samples = new double[InverseSamples + 1];
        samples[InverseSamples] = 1;
        for (int i = 1; i < InverseSamples; i++)
        {
            samples[i] = Bisect((double)i / InverseSamples);
        }

        return samples;
    }

    private double Bisect(double s)
    {
        double low = 0;
        double high = 1;
        for (int iteration = 0; iteration < 64; iteration++)
        {
            double middle = 0.5 * (low + high);
            if (TimeAt(middle) < s)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        return 0.5 * (low + high);
    }
}
