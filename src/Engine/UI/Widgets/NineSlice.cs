/*
 * Cuts the rectangle and the sprite's texture area at matching border lines and draws the nine
 * resulting pairs; Image calls it for sliced, unfilled sprites whose border is not empty.
 */
using Engine.Graphics;

namespace Engine.UI.Widgets;

/// <summary>Draws a bordered sprite in nine parts: corners keep their size, edges and centre stretch.</summary>
internal static class NineSlice
{
    public static void Draw(UIDrawContext context, Rect rect, Sprite sprite, Color color)
    {
        var border = sprite.Border;
        var uv = sprite.Uv;
        // Shrink the borders evenly when the rectangle is smaller than they are.
        var scaleX = Math.Min(1f, rect.Width / Math.Max(1, border.Left + border.Right));
        // Borders of 20 and 20 in a height of 30 give 0.75, so both inner edges meet at 15. Max
        // avoids dividing by zero when this axis has no border.
        var scaleY = Math.Min(1f, rect.Height / Math.Max(1, border.Top + border.Bottom));
        Span<float> xs = [rect.Left, rect.Left + border.Left * scaleX, rect.Right - border.Right * scaleX, rect.Right];
        Span<float> ys = [rect.Top, rect.Top + border.Top * scaleY, rect.Bottom - border.Bottom * scaleY, rect.Bottom];
        // Texture units per sprite pixel: a 0.5 wide area over 64 pixels turns a 16 pixel border
        // into 0.125.
        var texelU = uv.Width / sprite.Width;
        var texelV = uv.Height / sprite.Height;
        // Borders stay unscaled here, so shrunken corners squeeze their picture instead of
        // cropping it.
        Span<float> us = [uv.Left, uv.Left + border.Left * texelU, uv.Right - border.Right * texelU, uv.Right];
        Span<float> vs = [uv.Top, uv.Top + border.Top * texelV, uv.Bottom - border.Bottom * texelV, uv.Bottom];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                context.DrawTexture(
                    Rect.FromEdges(xs[column], ys[row], xs[column + 1], ys[row + 1]),
                    sprite.Texture,
                    Rect.FromEdges(us[column], vs[row], us[column + 1], vs[row + 1]),
                    color);
            }
        }
    }
}
