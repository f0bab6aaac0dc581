namespace ZANDREL.ATween.Core;

/// <summary>
/// The part of a <see cref="KeyframeCurve"/> between two keys: a cubic Bézier in value over a
/// cubic Bézier in time, whose control times are 0, w1, 1 - w2 and 1 for the handle weights w1
/// (leaving the first key) and w2 (arriving at the second).
/// </summary>
internal readonly struct CurveSegment
{
    private readonly double startTime;
    private readonly double inverseDuration;

    // Value at the Bézier parameter.
    private readonly CubicPolynomial value;

    // Null when both weights are neutral: the control times are then 0, 1/3, 2/3 and 1, the
    // parameter equals the normalised time and the segment is a plain cubic Hermite.
    private readonly WeightedSegment? weighted;

    public CurveSegment(Keyframe a, Keyframe b)
    {
        startTime = a.Time;
        double duration = (double)b.Time - a.Time;
        inverseDuration = 1.0 / duration;

        bool hermite = a.OutWeight == Keyframe.NeutralWeight && b.InWeight == Keyframe.NeutralWeight;
        double w1 = hermite ? 1.0 / 3.0 : a.OutWeight;
        double w2 = hermite ? 1.0 / 3.0 : b.InWeight;
        value = CubicPolynomial.FromBezier(
            a.Value, a.Value + w1 * a.OutTangent * duration, b.Value - w2 * b.InTangent * duration, b.Value);
        weighted = hermite ? null : new WeightedSegment(CubicPolynomial.FromBezier(0, w1, 1 - w2, 1), value);
    }

    /// <summary>Value at time t, for t from this segment's start up to (not including) its end.</summary>
    public double Evaluate(float t)
    {
        double s = (t - startTime) * inverseDuration;
        return weighted is null ? value.At(s) : weighted.ValueAt(s);
    }
}
