/*
 * Draws quads into small render textures with the software device and reads the pixels back to
 * check coverage, clipping and rotation. Drawing goes between BeginTarget and EndTarget, and
 * ReadPixels follows with a row-major array, so pixel (x, y) is at y * width + x.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Software;

namespace Engine.Tests.Graphics;

[Collection(ProcessWide.Name)]
public sealed class SoftwareDeviceTests
{
    private static Color32[] Draw(Rect rect, float alpha)
    {
        var device = new SoftwareDevice();
        var target = new RenderTexture(8, 4);
        device.BeginTarget(target);
        // The black background makes red a coverage mark: a white quad raises it above zero at
        // full or half alpha.
        device.Clear(Color.Black);
        device.DrawQuad(Quad.FromRect(rect, Quad.FullUv, Color.White.WithAlpha(alpha)), null);
        device.EndTarget();
        var pixels = new Color32[32];
        device.ReadPixels(target, new RectInt(0, 0, 8, 4), pixels);
        return pixels;
    }

    [Theory]
    [InlineData(1.5f, 0.5f, 4f, 2f)]
    [InlineData(0.4f, 0.6f, 5.2f, 2.6f)]
    [InlineData(2.5f, 1.5f, 3f, 2f)]
    public void Opaque_rectangles_cover_the_same_pixels_as_translucent_ones(float x, float y, float width, float height)
    {
        var rect = new Rect(x, y, width, height);

        // Brightness differs between the two alphas, so both images are reduced to covered or not
        // covered before they are compared. The fractional edges in the data test how partly
        // covered pixels are decided.
        var opaque = Draw(rect, 1f).Select(p => p.R > 0);
        var translucent = Draw(rect, 0.5f).Select(p => p.R > 0);

        Assert.Equal(translucent, opaque);
    }

    [Fact]
    public void The_clip_limits_drawing_and_a_quad_is_drawn_rotated()
    {
        var device = new SoftwareDevice();
        var target = new RenderTexture(10, 10);
        device.BeginTarget(target);
        device.SetClip(new RectInt(0, 0, 5, 10));
        device.DrawQuad(Quad.FromRect(new Rect(0, 0, 10, 10), Quad.FullUv, Color.White), null);
        // Lifting the clip lets the diamond reach the right half, which the check at (8, 5) needs.
        device.SetClip(null);
        // A diamond: the square's corners on the middle of each edge.
        device.DrawQuad(new Quad(new Vector2(5, 0), new Vector2(10, 5), new Vector2(5, 10), new Vector2(0, 5), default, default, default, default, Color.Red), null);
        device.EndTarget();
        var pixels = new Color32[100];
        device.ReadPixels(target, new RectInt(0, 0, 10, 10), pixels);

        Assert.Equal(new Color32(255, 255, 255), pixels[0 * 10 + 0]);
        // Column 9 lies right of the clip and outside the diamond, so it keeps the transparent
        // content of a new target.
        Assert.Equal(Color32.Transparent, pixels[0 * 10 + 9]);
        Assert.Equal(new Color32(255, 0, 0), pixels[5 * 10 + 5]);
        // The centre (8.5, 5.5) is 3.5 + 0.5 = 4 from the middle, counted along the axes, and the
        // diamond reaches 5. For (9, 9) the sum is 9, so that pixel stays empty.
        Assert.Equal(new Color32(255, 0, 0), pixels[5 * 10 + 8]);
        Assert.Equal(Color32.Transparent, pixels[9 * 10 + 9]);
    }
}
