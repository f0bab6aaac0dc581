namespace Engine.Graphics.Text;

/// <summary>
/// Packs rasterised glyphs of one font at one pixel size into pages of white pixels whose
/// opacity is the glyph's coverage, row by row (shelf packing); a full page starts a new one.
/// </summary>
internal sealed class GlyphAtlas(int pageSize = 512)
{
    private const int Padding = 1;

    private readonly List<Texture2D> pages = [];
    private int penX;
    private int penY;
    private int shelfHeight;

    public IReadOnlyList<Texture2D> Pages => pages;

    /// <summary>Copies a coverage bitmap into a page and returns the page and its area in texture coordinates.</summary>
    public (Texture2D Page, Rect Uv) Add(byte[] coverage, int width, int height)
    {
        if (width + 2 * Padding > pageSize || height + 2 * Padding > pageSize) throw new ArgumentException($"A {width}x{height} glyph does not fit a {pageSize} pixel atlas page.");
        if (pages.Count == 0) NewPage();
        if (penX + width + Padding > pageSize)
        {
            penX = Padding;
            penY += shelfHeight + Padding;
            shelfHeight = 0;
        }
        if (penY + height + Padding > pageSize) NewPage();

        var page = pages[^1];
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32(255, 255, 255, coverage[i]);
        page.WriteBlock(penX, penY, width, height, pixels);
        var uv = new Rect((float)penX / pageSize, (float)penY / pageSize, (float)width / pageSize, (float)height / pageSize);
        penX += width + Padding;
        shelfHeight = Math.Max(shelfHeight, height);
        return (page, uv);
    }

    private void NewPage()
    {
        pages.Add(new Texture2D(pageSize, pageSize) { Name = "Glyph atlas", FilterMode = FilterMode.Bilinear });
        penX = Padding;
        penY = Padding;
        shelfHeight = 0;
    }
}
