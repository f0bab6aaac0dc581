/*
 * Computes one blended pixel: Blend scales the target's bytes to 0..1, applies the mode's formula
 * to the clamped source, and rounds the result back to bytes.
 */
using System.Numerics;

namespace Engine.Graphics.Software;

/// <summary>Combines a source colour (straight alpha, components 0..1) with a target pixel.</summary>
internal static class PixelBlender
{
    public static Color32 Blend(BlendMode mode, Vector4 source, Color32 target)
    {
        var d = new Vector4(target.R, target.G, target.B, target.A) / 255f;
        var s = Vector4.Clamp(source, Vector4.Zero, Vector4.One);
        var result = mode switch
        {
            BlendMode.Opaque => s,
            BlendMode.Additive => Vector4.Min(Vector4.One, new Vector4(d.X + s.X * s.W, d.Y + s.Y * s.W, d.Z + s.Z * s.W, d.W + s.W)),
            BlendMode.Multiply => new Vector4(d.X * s.X, d.Y * s.Y, d.Z * s.Z, d.W),
            _ => Over(s, d),
        };
        return new Color32(ToByte(result.X), ToByte(result.Y), ToByte(result.Z), ToByte(result.W));
    }

    private static Vector4 Over(Vector4 s, Vector4 d)
    {
        // The colours below are summed weighted by alpha, so dividing by this combined alpha makes
        // them straight again: red at alpha 0.5 over opaque blue gives (0.5, 0, 0.5, 1).
        var alpha = s.W + d.W * (1 - s.W);
        // Two fully transparent inputs would otherwise divide by zero.
        if (alpha <= 0) return Vector4.Zero;
        var rgb = (new Vector3(s.X, s.Y, s.Z) * s.W + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - s.W)) / alpha;
        return new Vector4(rgb, alpha);
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
