/*
 * Checks the keyframe curve against independent mathematics. Weighted segments are compared with
 * ReferenceValue, which inverts the time Bézier by bisection and evaluates the value Bézier
 * through Bernstein; segments with neutral weights are compared with the cubic Hermite formula.
 * The remaining tests cover the outer sides of the end keys, NaN and the key sets that the
 * constructor refuses.
 */
namespace ZANDREL.ATween.Core.Tests;

public sealed class KeyframeCurveTests
{
    private const float W = Keyframe.NeutralWeight;

    public static TheoryData<Ease> WeightedEases =>
        [Ease.EaseIn2, Ease.EaseOut2, Ease.EaseInOut2, Ease.InBack, Ease.OutBack, Ease.InBounce];

    [Theory]
    [MemberData(nameof(WeightedEases))]
    public void WeightedSegmentsMatchABisectedBezierToSinglePrecision(Ease ease)
    {
        KeyframeCurve curve = EaseCurve.CreateAnimationCurve(ease);
        for (int i = 0; i <= 20000; i++)
        {
            float t = i / 20000f;
            // The tolerance is about one step of single precision near 1, so the curve has hardly
            // any room for solver error.
            Assert.Equal(ReferenceValue(curve.Keys, t), curve.Evaluate(t), 1e-7);
        }
    }

    [Fact]
    public void NeutralWeightsGiveTheCubicHermite()
    {
        // The arguments are time, value, incoming and outgoing tangent, then incoming and outgoing
        // weight.
        var curve = new KeyframeCurve(new Keyframe(0, 1, 0, 3, W, W), new Keyframe(2, 5, -1, 0, W, W));
        for (int i = 0; i <= 100; i++)
        {
            double s = i / 100.0;
            double h00 = (2 * s * s * s) - (3 * s * s) + 1;
            double h10 = (s * s * s) - (2 * s * s) + s;
            double h01 = (-2 * s * s * s) + (3 * s * s);
            double h11 = (s * s * s) - (s * s);
            // Tangents are slopes per unit of time while s runs from 0 to 1, so each is multiplied
            // by the segment's length of 2. At s = 0.5 the sum is 0.5 + 0.75 + 2.5 + 0.25 = 4.
            double hermite = (h00 * 1) + (h10 * 3 * 2) + (h01 * 5) + (h11 * -1 * 2);
            Assert.Equal(hermite, curve.Evaluate((float)(2 * s)), 1e-5);
        }
    }

    [Fact]
    public void OnlyTheInnerSidesOfTheEndKeysShapeTheCurve()
    {
        var plain = new KeyframeCurve(new Keyframe(0, 0, 0, 2, W, 0.5f), new Keyframe(1, 1, 1, 0, 0.1f, W));
        // Differs from the plain curve only in what lies before the first key and after the last
        // one.
        var outerChanged = new KeyframeCurve(new Keyframe(0, 0, 9, 2, 0.9f, 0.5f), new Keyframe(1, 1, 1, -9, 0.1f, 0.7f));
        for (int i = 0; i <= 100; i++)
        {
            Assert.Equal(plain.Evaluate(i / 100f), outerChanged.Evaluate(i / 100f));
        }
    }

    [Fact]
    public void FlatTimeSlopeStillSolves()
    {
        // Weights of 1 on both sides make the time Bézier's slope vanish at the middle of the segment.
        // There the parameter is fixed only to about the cube root of double precision, hence the wider tolerance.
        var curve = new KeyframeCurve(new Keyframe(0, 0, 0, 0, W, 1), new Keyframe(1, 1, 0, 0, 1, W));
        // The time polynomial is 3u - 6u² + 4u³ with the slope 3(1 - 2u)², which is zero at u =
        // 0.5; sample 1000 hits that point exactly.
        for (int i = 0; i <= 2000; i++)
        {
            float t = i / 2000f;
            Assert.Equal(ReferenceValue(curve.Keys, t), curve.Evaluate(t), 2e-5);
        }
    }

    [Fact]
    public void TimeThatIsNotANumberGivesNotANumber()
    {
        // Comparisons with NaN are false, so range checks alone would let it through to the
        // solver.
        Assert.True(float.IsNaN(EaseCurve.CreateAnimationCurve(Ease.InBounce).Evaluate(float.NaN)));
    }

    [Fact]
    public void RejectsCurvesThatCannotBeEvaluated()
    {
        Keyframe start = new(0, 0, 0, 0, W, W);
        Assert.Throws<ArgumentException>(() => new KeyframeCurve(start));
        // Two keys at the same time would make a segment of length zero.
        Assert.Throws<ArgumentException>(() => new KeyframeCurve(start, start));
        Assert.Throws<ArgumentException>(() => new KeyframeCurve(start, new Keyframe(1, 1, 0, 0, W, W), new Keyframe(0.5f, 1, 0, 0, W, W)));
        // Throws accepts only the exact exception type, so a weight outside 0 to 1 must be told
        // apart from a bad set of keys.
        Assert.Throws<ArgumentOutOfRangeException>(() => new KeyframeCurve(start with { OutWeight = 1.5f }, new Keyframe(1, 1, 0, 0, W, W)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new KeyframeCurve(start, new Keyframe(1, 1, 0, 0, -0.1f, W)));
    }

    // The curve evaluated straight from its keys: the time Bézier inverted by plain bisection,
    // the value Bézier in Bernstein form.
    private static double ReferenceValue(IReadOnlyList<Keyframe> keys, float t)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (t >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        int i = 0;
        // The check against the last key above guarantees that this ends. A time exactly on an
        // inner key belongs to the segment that starts there.
        while (t >= keys[i + 1].Time)
        {
            i++;
        }

        Keyframe a = keys[i];
        Keyframe b = keys[i + 1];
        double d = (double)b.Time - a.Time;
        double s = (t - a.Time) / d;
        double w1 = a.OutWeight;
        double w2 = b.InWeight;
        double low = 0;
        double high = 1;
        // Eighty halvings go beyond the 53 bits of a double, so the interval shrinks as far as it
        // can.
        for (int step = 0; step < 80; step++)
        {
            double middle = (low + high) / 2;
            // With weights from 0 to 1 this time curve does not fall as the parameter grows, which
            // bisection depends on.
            if (Bernstein(0, w1, 1 - w2, 1, middle) < s)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        double u = (low + high) / 2;
        // The inner control points lie on the tangents, at a distance of weight times segment
        // length from their key.
        return Bernstein(a.Value, a.Value + (w1 * a.OutTangent * d), b.Value - (w2 * b.InTangent * d), b.Value, u);
    }

    /// <summary>
    /// Gives p0 at u = 0 and p3 at u = 1; halfway it is (p0 + 3·p1 + 3·p2 + p3) / 8.
    /// </summary>
    private static double Bernstein(double p0, double p1, double p2, double p3, double u)
    {
        double v = 1 - u;
        return (v * v * v * p0) + (3 * v * v * u * p1) + (3 * v * u * u * p2) + (u * u * u * p3);
    }
}
