using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.Graphics.Text;

/// <summary>A parsed TrueType font file: glyph lookup, metrics and rasterising, in font units or pixels.</summary>
internal sealed unsafe class FontFace
{
    private readonly stbtt_fontinfo info = new();
    private readonly Dictionary<int, int> glyphIndices = [];

    // The rasteriser reads straight from these bytes; they must stay where they are while the face lives.
    private readonly FontData data;

    public FontFace(FontData data)
    {
        this.data = data;
        if (!data.TablesFit() || stbtt_InitFont(info, data.Pointer, 0) == 0) throw new InvalidDataException("The data is not a TrueType font.");
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    /// <summary>Height above the baseline in font units.</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Font units to pixels for a font size in pixels (ascent to descent).</summary>
    public float ScaleFor(float pixelSize) => stbtt_ScaleForPixelHeight(info, pixelSize);

    /// <summary>The glyph index of a code point; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!glyphIndices.TryGetValue(codepoint, out var index))
        {
            index = stbtt_FindGlyphIndex(info, codepoint);
            glyphIndices[codepoint] = index;
        }
        return index;
    }

    /// <summary>Horizontal advance of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance;
    }

    /// <summary>Kerning between two glyphs in font units.</summary>
    public int Kerning(int first, int second) => stbtt_GetGlyphKernAdvance(info, first, second);

    /// <summary>Rasterises a glyph: its coverage bitmap and its offset from the pen (y downward from the baseline).</summary>
    public (byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY) Rasterise(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        var width = x1 - x0;
        var height = y1 - y0;
        if (width <= 0 || height <= 0) return ([], 0, 0, x0, y0);
        var coverage = new byte[width * height];
        fixed (byte* output = coverage)
        {
            stbtt_MakeGlyphBitmap(info, output, width, height, width, scale, scale, glyph);
        }
        return (coverage, width, height, x0, y0);
    }
}
