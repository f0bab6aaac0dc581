using Engine.Graphics;

namespace EndToEnd.Tests;

/// <summary>Pixel measures for screenshot checks.</summary>
internal static class Pixels
{
    public static int Luma(Color32 c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    public static int Distance(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
