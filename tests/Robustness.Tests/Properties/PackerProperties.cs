/*
 * Checks Packer.ToFloat for two, three and four inputs by taking the packed float apart again in
 * AssertDigits. The radixes 4096, 256 and 64 each fill 24 bits in total, and the scale is the
 * largest digit.
 */
using System.Numerics;
using CsCheck;

namespace Robustness.Tests.Properties;

/// <summary>The float packer: for any inputs an exact integer of 24 bits whose digits are the clamped, scaled and floored inputs.</summary>
public sealed class PackerProperties
{
    private static readonly Gen<float> Values = Gen.Frequency(
        (6, Gen.Float[0f, 1f]),
        (2, Gen.Float[-2f, 3f]),
        (1, Gen.Float),
        (1, Gen.OneOf<float>(float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.Epsilon, 1f - 1e-7f, 0.5f, 1f)));

    [Fact]
    public void TwoValues_PackIntoTheirDigits()
    {
        Gen.Select(Values, Values).Sample((x, y) => AssertDigits(Packer.ToFloat(x, y), 4096, 4095, x, y), iter: 20000);
    }

    [Fact]
    public void ThreeValues_PackIntoTheirDigits()
    {
        Gen.Select(Values, Values, Values).Sample((x, y, z) => AssertDigits(Packer.ToFloat(x, y, z), 256, 255, x, y, z), iter: 20000);
    }

    [Fact]
    public void FourValues_PackIntoTheirDigits_AndTheVectorFormAgrees()
    {
        Gen.Select(Values, Values, Values, Values).Sample((x, y, z, w) =>
        {
            var packed = Packer.ToFloat(x, y, z, w);
            AssertDigits(packed, 64, 63, x, y, z, w);
            Assert.Equal(packed, Packer.ToFloat(new Vector4(x, y, z, w)));
        }, iter: 20000);
    }

    /// <summary>
    /// The first value sits in the lowest digit: 0.5 and 1 at radix 4096 give 2047 + 4095 * 4096 =
    /// 16775167.
    /// </summary>
    private static void AssertDigits(float packed, int radix, float scale, params float[] values)
    {
        // 16777215 is 2^24 - 1, and a float holds every integer up to there exactly.
        Assert.InRange(packed, 0f, 16777215f);
        Assert.Equal(MathF.Floor(packed), packed);
        var rest = (int)packed;
        foreach (var value in values)
        {
            // Math.Clamp passes NaN through, so NaN is mapped to 0 separately.
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Assert.Equal((int)MathF.Floor(scale * clamped), rest % radix);
            rest /= radix;
        }
        // A remainder would mean bits above the last digit.
        Assert.Equal(0, rest);
    }
}
