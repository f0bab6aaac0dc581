namespace Engine.Graphics;

/// <summary>A pixel colour of four bytes: red, green, blue, opacity.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>All components zero: fully transparent black.</summary>
    public static Color32 Transparent => new(0, 0, 0, 0);

    /// <summary>Rounds each component of a float colour, clamped to 0..1, to a byte.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
