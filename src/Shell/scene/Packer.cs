using System.Numerics;

/// <summary>
/// Packs two, three or four values between 0 and 1 into one float without loss: each value is
/// clamped, scaled and floored, and the digits fill the float's 24-bit significand, first value lowest.
/// </summary>
public static class Packer
{
    /// <summary>a + 4096·b with a, b = floor(4095·x), floor(4095·y).</summary>
    public static float ToFloat(float x, float y) => Digit(x, 4095) + 4096 * Digit(y, 4095);

    /// <summary>a + 256·b + 65536·c with each digit floor(255·value).</summary>
    public static float ToFloat(float x, float y, float z) => Digit(x, 255) + 256 * Digit(y, 255) + 65536 * Digit(z, 255);

    /// <summary>a + 64·b + 4096·c + 262144·d with each digit floor(63·value).</summary>
    public static float ToFloat(float x, float y, float z, float w) =>
        Digit(x, 63) + 64 * Digit(y, 63) + 4096 * Digit(z, 63) + 262144 * Digit(w, 63);

    /// <summary>The four-value form on the components of <paramref name="factor"/>.</summary>
    public static float ToFloat(Vector4 factor) => ToFloat(factor.X, factor.Y, factor.Z, factor.W);

    private static int Digit(float value, float scale) => (int)MathF.Floor(scale * Math.Clamp(value, 0f, 1f));
}
