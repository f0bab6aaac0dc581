namespace Engine.Graphics.Software;

/// <summary>A block of pixels in memory, row 0 at the top.</summary>
internal sealed class PixelBuffer(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public Color32[] Pixels { get; } = new Color32[width * height];
}
