using Engine.Graphics;

namespace EndToEnd.Tests;

/// <summary>Pixel measures for screenshot checks.</summary>
internal static class Pixels
{
    public static int Luma(Color32 c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    public static int Distance(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>How many pixels of two images of one size differ by more than 3 in some channel.</summary>
    public static int CountDiffering(Color32[] expected, Color32[] actual) =>
        Enumerable.Range(0, expected.Length).Count(i => Distance(expected[i], actual[i]) > 3);

    /// <summary>The screen's frame rendered afresh, off screen, row after row.</summary>
    public static Color32[] RenderedAfresh()
    {
        var shot = ScreenCapture.CaptureAsTexture();
        try
        {
            return shot.GetPixels32();
        }
        finally
        {
            shot.Destroy();
        }
    }
}
