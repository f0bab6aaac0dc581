/*
 * Checks how Packer.ToFloat packs two, three or four values into one float as digits of base 4096,
 * 256 or 64, the first value being the lowest digit. Each layout fills 24 bits, the largest width
 * in which a float holds every integer exactly.
 */
using System.Numerics;

namespace Shell.Tests.scene;

public sealed class PackerTests
{
    /// <summary>
    /// Each value is clamped to 0..1, scaled by 63 and floored. For the last row: -1 gives 0, 2
    /// gives 63 * 64 = 4032, and 0.25 gives 15 * 4096 = 61440, in total 65472.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 63f)]
    [InlineData(0f, 1f, 0f, 0f, 4032f)]
    [InlineData(1f, 1f, 1f, 1f, 16777215f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 8255455f)]
    [InlineData(-1f, 2f, 0.25f, 0f, 65472f)]
    public void Four_values_pack_in_digits_of_64(float x, float y, float z, float w, float packed)
    {
        Assert.Equal(packed, Packer.ToFloat(x, y, z, w));
        Assert.Equal(packed, Packer.ToFloat(new Vector4(x, y, z, w)));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 255f)]
    [InlineData(0.5f, 0.5f, 0.5f, 8355711f)]
    [InlineData(1f, 1f, 1f, 16777215f)]
    public void Three_values_pack_in_digits_of_256(float x, float y, float z, float packed) => Assert.Equal(packed, Packer.ToFloat(x, y, z));

    [Theory]
    [InlineData(1f, 0f, 4095f)]
    [InlineData(0f, 1f, 16773120f)]
    [InlineData(0.5f, 0.5f, 8386559f)]
    [InlineData(1f, 1f, 16777215f)]
    public void Two_values_pack_in_digits_of_4096(float x, float y, float packed) => Assert.Equal(packed, Packer.ToFloat(x, y));

    [Fact]
    public void Every_packed_value_is_an_exact_integer_that_unpacks_to_its_digits()
    {
        // A fixed seed repeats the same values on each run of a given runtime.
        var random = new Random(7);
        for (var i = 0; i < 1000; i++)
        {
            var (x, y, z) = (random.NextSingle(), random.NextSingle(), random.NextSingle());
            var packed = (int)Packer.ToFloat(x, y, z);
            Assert.Equal(packed, Packer.ToFloat(x, y, z));
            Assert.Equal(((int)MathF.Floor(255 * x), (int)MathF.Floor(255 * y), (int)MathF.Floor(255 * z)), (packed & 255, packed >> 8 & 255, packed >> 16));
        }
    }
}
