namespace Engine.Graphics;

/// <summary>
/// A texture whose pixels live in memory, row 0 at the top. Changes made with the pixel setters
/// reach the graphics device at <see cref="Apply"/>. The pixel getters and setters need a
/// readable texture; drawing and device copies do not.
/// </summary>
public sealed class Texture2D : Texture
{
    internal const string NotReadableMessage = "Texture2D is not in Readable, not enable Read/Write.";

    private Color32[] pixels;

    // What the device sees: the pixels as of the last apply. Shared with the working pixels until
    // the next write, which copies them first, so untouched textures are kept once.
    private Applied applied;
    private bool shared;

    /// <summary>Makes a texture of the given size with every pixel transparent.</summary>
    public Texture2D(int width, int height, bool readable = true)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        IsReadable = readable;
        pixels = new Color32[width * height];
        MarkApplied();
    }

    /// <summary>Whether code may read and write the pixels.</summary>
    public bool IsReadable { get; private set; }

    /// <summary>The pixels and size as of the last apply, which is what devices draw.</summary>
    internal (Color32[] Pixels, int Width, int Height) AppliedPixels => (applied.Pixels, applied.Width, applied.Height);

    /// <summary>For graphics devices: the pixels as of the last apply, row 0 at the top, and their size (the size may differ from a later resize).</summary>
    public ReadOnlySpan<Color32> GetAppliedPixels(out int width, out int height)
    {
        width = applied.Width;
        height = applied.Height;
        return applied.Pixels;
    }

    /// <summary>Decodes a PNG or JPEG image into a new readable texture.</summary>
    public static Texture2D FromImage(byte[] encoded, bool readable = true)
    {
        var texture = new Texture2D(1, 1, readable);
        texture.LoadImage(encoded);
        return texture;
    }

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG image and applies them.</summary>
    public void LoadImage(byte[] encoded)
    {
        var (width, height, decoded) = ImageCodec.Decode(encoded);
        Width = width;
        Height = height;
        pixels = decoded;
        MarkApplied();
        BumpVersion();
    }

    /// <summary>Encodes the pixels as a PNG file image.</summary>
    public byte[] EncodeToPng()
    {
        ThrowIfNotReadable();
        return ImageCodec.EncodePng(Width, Height, pixels);
    }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top; the texture must be readable.</summary>
    public Color32 GetPixel(int x, int y)
    {
        ThrowIfNotReadable();
        return pixels[Index(x, y)];
    }

    /// <summary>Sets the pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top; drawn after the next apply. The texture must be readable.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        ThrowIfNotReadable();
        var index = Index(x, y);
        Writable()[index] = color;
    }

    /// <summary>A copy of all pixels, row after row from the top.</summary>
    public Color32[] GetPixels32()
    {
        ThrowIfNotReadable();
        return (Color32[])pixels.Clone();
    }

    /// <summary>Replaces all pixels (row after row from the top); the length must be width × height.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        ThrowIfNotReadable();
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.", nameof(colors));
        colors.CopyTo(Writable());
    }

    /// <summary>Gives the texture a new size; every pixel becomes transparent until written or read back.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        shared = false;
    }

    /// <summary>
    /// Copies the area <paramref name="source"/> of the active render target (the screen when
    /// none is active) into this texture with its top-left corner at (<paramref name="destX"/>,
    /// <paramref name="destY"/>). Parts outside either image are skipped.
    /// </summary>
    public void ReadPixels(RectInt source, int destX, int destY)
    {
        var target = RenderTexture.Active;
        var bounds = new RectInt(0, 0, target?.Width ?? Screen.Width, target?.Height ?? Screen.Height);
        var area = source.Intersect(bounds);
        if (area.Width == 0 || area.Height == 0) return;
        var read = new Color32[area.Width * area.Height];
        Rendering.Device.ReadPixels(target, area, read);
        var pixels = Writable();
        for (var row = 0; row < area.Height; row++)
        {
            var y = destY + (area.Y - source.Y) + row;
            if (y < 0 || y >= Height) continue;
            for (var column = 0; column < area.Width; column++)
            {
                var x = destX + (area.X - source.X) + column;
                if (x >= 0 && x < Width) pixels[y * Width + x] = read[row * area.Width + column];
            }
        }
    }

    /// <summary>
    /// Hands the changed pixels to the graphics device. Mipmaps are not kept by this engine, so
    /// <paramref name="updateMipmaps"/> has no effect; <paramref name="makeNoLongerReadable"/>
    /// clears the readable flag.
    /// </summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps;
        MarkApplied();
        BumpVersion();
        if (makeNoLongerReadable) IsReadable = false;
    }

    /// <summary>Writes a block of pixels and hands it to the device at once (glyph atlases grow this way).</summary>
    internal void WriteBlock(int x, int y, int width, int height, ReadOnlySpan<Color32> block)
    {
        // Written in place: the block is applied at once, so the device may see it without a copy.
        for (var row = 0; row < height; row++) block.Slice(row * width, width).CopyTo(pixels.AsSpan((y + row) * Width + x, width));
        MarkApplied();
        BumpVersion();
    }

    private Color32[] Writable()
    {
        if (shared)
        {
            pixels = (Color32[])pixels.Clone();
            shared = false;
        }
        return pixels;
    }

    private void MarkApplied()
    {
        applied = new Applied(pixels, Width, Height);
        shared = true;
    }

    private void ThrowIfNotReadable()
    {
        if (!IsReadable) throw new InvalidOperationException(NotReadableMessage);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {Width}x{Height} texture.");
        return y * Width + x;
    }

    private readonly record struct Applied(Color32[] Pixels, int Width, int Height);
}
