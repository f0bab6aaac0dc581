/*
 * Pins down the shape of every ease and the rules for evaluating it between two values. Evaluate
 * turns a time from 0 to 1 into a fraction and interpolates from start to end, and that fraction
 * may leave the range 0 to 1; EvaluateClamped cuts it back. Most tests use the range 0 to 1 so
 * that the result is the fraction itself. The last test compares the cached curves with newly
 * created ones.
 */
using System.Numerics;
using Shell.Tests;

namespace ZANDREL.ATween.Core.Tests;

// The curve cache is a process-wide, unlocked map.
[Collection(ProcessWide.Name)]
public sealed class EaseCurveTests
{
    /// <summary>
    /// The two cast values stand for numbers outside the named eases, one of them negative; they
    /// too must evaluate without failing.
    /// </summary>
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>(), (Ease)11, (Ease)(-3)];

    /// <summary>
    /// Counterparts add up to one at half time, for example 0.750 and 0.250 for EaseIn and EaseOut,
    /// or 0.838 and 0.162 for InBack and OutBack.
    /// </summary>
    [Theory]
    [InlineData(Ease.None, 0.500)]
    [InlineData(Ease.Liner, 0.500)]
    [InlineData((Ease)11, 0.500)]
    [InlineData(Ease.EaseIn, 0.750)]
    [InlineData(Ease.EaseOut, 0.250)]
    [InlineData(Ease.EaseInOut, 0.500)]
    [InlineData(Ease.EaseIn2, 0.919)]
    [InlineData(Ease.EaseOut2, 0.081)]
    [InlineData(Ease.EaseInOut2, 0.500)]
    [InlineData(Ease.InBack, 0.838)]
    [InlineData(Ease.OutBack, 0.162)]
    [InlineData(Ease.InBounce, 0.416)]
    public void FractionAtHalfTimeMatchesTheReference(Ease ease, double expected)
    {
        Assert.Equal(expected, EaseCurve.Evaluate(0f, 1f, 0.5f, ease), 3);
    }

    [Theory]
    [InlineData(Ease.None)]
    [InlineData(Ease.Liner)]
    [InlineData((Ease)11)]
    public void LinearKindsInterpolateLinearly(Ease ease)
    {
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            Assert.Equal(2f + 8f * t, EaseCurve.Evaluate(2f, 10f, t, ease), 1e-5f);
        }
    }

    [Fact]
    public void InBackPeaksNear1049AtAbout081()
    {
        (float time, float value) = Extreme(Ease.InBack, sign: 1);
        // The last argument is a tolerance, not a number of digits.
        Assert.Equal(1.049, value, 0.0005);
        Assert.Equal(0.81, time, 0.01);
    }

    [Fact]
    public void OutBackBottomsNearMinus0052AtAbout018()
    {
        (float time, float value) = Extreme(Ease.OutBack, sign: -1);
        Assert.Equal(-0.052, value, 0.0005);
        Assert.Equal(0.18, time, 0.01);
    }

    [Theory]
    [InlineData(Ease.EaseIn)]
    [InlineData(Ease.EaseOut)]
    [InlineData(Ease.EaseInOut)]
    [InlineData(Ease.EaseIn2)]
    [InlineData(Ease.EaseOut2)]
    [InlineData(Ease.EaseInOut2)]
    [InlineData(Ease.InBounce)]
    public void CurvesWithoutOvershootStayWithinZeroAndOne(Ease ease)
    {
        for (int i = 0; i <= 1000; i++)
        {
            float f = EaseCurve.Evaluate(0f, 1f, i / 1000f, ease);
            // The small margin allows for single-precision rounding at both ends.
            Assert.InRange(f, -1e-6f, 1 + 1e-6f);
        }
    }

    [Fact]
    public void InBackOvershootIsKeptUnclampedAndCutWhenClamped()
    {
        // The fraction at 0.7 is 1.02, so a range of 10 gives 10.2; clamping the fraction to 1
        // gives exactly 10.
        Assert.Equal(10.2f, EaseCurve.Evaluate(0f, 10f, 0.7f, Ease.InBack), 1e-5f);
        Assert.Equal(10f, EaseCurve.EvaluateClamped(0f, 10f, 0.7f, Ease.InBack));
        Assert.Equal(1.02f, EaseCurve.Evaluate(0f, 1f, 0.7f, Ease.InBack), 1e-6f);
    }

    [Fact]
    public void OutBackUndershootIsKeptUnclampedAndCutWhenClamped()
    {
        // The fraction at 0.3 is -0.02, which puts the value 0.2 below the start.
        Assert.Equal(-0.2f, EaseCurve.Evaluate(0f, 10f, 0.3f, Ease.OutBack), 1e-5f);
        Assert.Equal(0f, EaseCurve.EvaluateClamped(0f, 10f, 0.3f, Ease.OutBack));
    }

    [Fact]
    public void ClampingLeavesFractionsInsideZeroAndOneAlone()
    {
        // The start lies above the end here, so limiting the value between start and end in that
        // order would give a wrong result; the limit belongs on the fraction.
        Assert.Equal(EaseCurve.Evaluate(3f, -5f, 0.4f, Ease.InBounce), EaseCurve.EvaluateClamped(3f, -5f, 0.4f, Ease.InBounce));
        Assert.Equal(EaseCurve.Evaluate(3f, -5f, 0.2f, Ease.InBack), EaseCurve.EvaluateClamped(3f, -5f, 0.2f, Ease.InBack));
    }

    [Fact]
    public void InBounceReachesTheEndAtNineTenthsAndDropsBackAtNineteenTwentieths()
    {
        Assert.Equal(40f, EaseCurve.Evaluate(0f, 40f, 0.9f, Ease.InBounce));
        // The fraction falls back from 1 to 0.97 here, so the value is 38.8 after having been 40.
        Assert.Equal(0.97f * 40f, EaseCurve.Evaluate(0f, 40f, 0.95f, Ease.InBounce), 1e-5f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void TimesOutsideTheStepGiveTheStartOrTheEnd(Ease ease)
    {
        // The comparisons are exact: at 0 and 1 and beyond, infinities included, the given start
        // or end comes back without rounding.
        foreach (float before in new[] { 0f, -0.001f, -1f, float.NegativeInfinity })
        {
            Assert.Equal(-2f, EaseCurve.Evaluate(-2f, 6f, before, ease));
            Assert.Equal(-2f, EaseCurve.EvaluateClamped(-2f, 6f, before, ease));
        }

        foreach (float after in new[] { 1f, 1.001f, 7f, float.PositiveInfinity })
        {
            Assert.Equal(6f, EaseCurve.Evaluate(-2f, 6f, after, ease));
            Assert.Equal(6f, EaseCurve.EvaluateClamped(-2f, 6f, after, ease));
        }
    }

    [Fact]
    public void VectorsAreInterpolatedPerComponent()
    {
        var start = new Vector3(1f, -4f, 10f);
        var end = new Vector3(3f, 4f, 10f);
        float f = EaseCurve.Evaluate(0f, 1f, 0.5f, Ease.EaseIn);

        Vector3 v = EaseCurve.Evaluate(start, end, 0.5f, Ease.EaseIn);

        // With a fraction of about 0.75, X becomes 2.5 and Y becomes 2; Z has equal ends and stays
        // exactly 10.
        Assert.Equal(1f + 2f * f, v.X, 1e-6f);
        Assert.Equal(-4f + 8f * f, v.Y, 1e-6f);
        Assert.Equal(10f, v.Z);
        Assert.Equal(end, EaseCurve.Evaluate(start, end, 1.5f, Ease.OutBack));
        Assert.Equal(start, EaseCurve.Evaluate(start, end, -0.5f, Ease.OutBack));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void CachedAndFreshCurvesGiveEqualResults(Ease ease)
    {
        KeyframeCurve fresh = EaseCurve.CreateAnimationCurve(ease);
        Assert.NotSame(fresh, EaseCurve.CreateAnimationCurve(ease));
        // The range runs slightly past both ends, from -0.005 to 1.005, to include the held
        // values.
        for (int i = -5; i <= 1005; i++)
        {
            float t = i / 1000f;
            Assert.Equal(fresh.Evaluate(t), EaseCurve.Evaluate(0f, 1f, t, ease));
            // Asked a second time because the first call may have been the one that filled the
            // cache.
            Assert.Equal(fresh.Evaluate(t), EaseCurve.Evaluate(0f, 1f, t, ease));
        }
    }

    // The sampled maximum (sign 1) or minimum (sign -1) of the ease's curve over [0, 1].
    private static (float Time, float Value) Extreme(Ease ease, int sign)
    {
        (float time, float value) best = (0f, EaseCurve.Evaluate(0f, 1f, 0f, ease));
        // Steps of 0.0001 are much finer than the tolerance of 0.01 that the callers allow for the
        // time.
        for (int i = 1; i <= 10000; i++)
        {
            float t = i / 10000f;
            float f = EaseCurve.Evaluate(0f, 1f, t, ease);
            // Multiplying by the sign turns the search for a minimum into one for a maximum:
            // -0.052 counts as 0.052. Of equal values the earliest is kept.
            if (sign * f > sign * best.value)
            {
                best = (t, f);
            }
        }

        return best;
    }
}
