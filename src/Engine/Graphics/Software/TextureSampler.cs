/*
 * Turns a texture coordinate into a colour with components 0..1, either from the texel it falls in
 * or as a weighted mix of four.
 */
using System.Numerics;

namespace Engine.Graphics.Software;

/// <summary>Reads colours from a pixel block at texture coordinates, nearest or bilinear.</summary>
internal readonly struct TextureSampler(Color32[] pixels, int width, int height, FilterMode filter)
{
    public Vector4 Sample(Vector2 uv)
    {
        if (filter == FilterMode.Point)
        {
            var x = Math.Clamp((int)MathF.Floor(uv.X * width), 0, width - 1);
            var y = Math.Clamp((int)MathF.Floor(uv.Y * height), 0, height - 1);
            return Texel(x, y);
        }
        // Texel centres sit at half positions, hence the shift: with width 4, u = 0.5 gives 1.5,
        // an even mix of texels 1 and 2.
        var fx = uv.X * width - 0.5f;
        var fy = uv.Y * height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var top = Vector4.Lerp(Texel(x0, y0), Texel(x0 + 1, y0), tx);
        var bottom = Vector4.Lerp(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), tx);
        return Vector4.Lerp(top, bottom, ty);
    }

    private Vector4 Texel(int x, int y)
    {
        // Clamping repeats the border texels for neighbours outside the block.
        var c = pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
        return new Vector4(c.R, c.G, c.B, c.A) / 255f;
    }
}
