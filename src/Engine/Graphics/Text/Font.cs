namespace Engine.Graphics.Text;

/// <summary>
/// A TrueType font: rasterises glyphs at pixel sizes into atlas textures and measures text.
/// Characters the font lacks come from its <see cref="Fallbacks"/>, in order; a character no
/// font has shows the font's missing-glyph box. Sizes are pixel heights from ascent to descent.
/// </summary>
public sealed class Font
{
    private const string DefaultResource = "Engine.Fonts.DejaVuSans.ttf";

    // Sizes up to half a page share the font's atlas pages; larger ones get pages of their own.
    private const int SharedPageSize = 512;
    private static Font? defaultFont;

    private readonly FontFace face;
    private readonly Dictionary<int, SizeCache> sizes = [];
    private GlyphAtlas? sharedAtlas;

    private Font(FontFace face, string name)
    {
        this.face = face;
        Name = name;
    }

    /// <summary>The built-in font (DejaVu Sans), used by labels that have no font of their own.</summary>
    public static Font Default => defaultFont ??= LoadDefault();

    /// <summary>The name given at load: a file's name without its extension, empty for bytes loaded without one.</summary>
    public string Name { get; }

    /// <summary>Fonts asked, in order, for characters this font lacks.</summary>
    public List<Font> Fallbacks { get; } = [];

    /// <summary>
    /// Loads a TrueType (.ttf) file. The file is mapped, not read: only the parts glyph lookups
    /// touch take memory, so a large fallback font costs little until its characters are drawn.
    /// </summary>
    public static Font FromFile(string path) => new(new FontFace(FontData.Map(path)), Path.GetFileNameWithoutExtension(path));

    /// <summary>Reads a TrueType font from its file bytes (copied: later changes to the array leave the font alone).</summary>
    public static Font FromBytes(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        return new Font(new FontFace(FontData.Copy(data)), name);
    }

    /// <summary>Whether this font itself (without fallbacks) has a glyph for the code point.</summary>
    public bool HasCharacter(int codepoint) => face.GlyphIndex(codepoint) != 0;

    /// <summary>Pixels from the baseline up to the top of the tallest glyphs at a size.</summary>
    public float Ascent(int size) => face.Ascent * face.ScaleFor(size);

    /// <summary>Distance between two baselines at a size.</summary>
    public float LineHeight(int size) => (face.Ascent - face.Descent + face.LineGap) * face.ScaleFor(size);

    /// <summary>The glyph of a code point at a size, from this font or the first fallback that has it.</summary>
    public Glyph GetGlyph(int codepoint, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        if (HasCharacter(codepoint)) return OwnGlyph(codepoint, size);
        var owner = FindOwner(codepoint, []) ?? this;
        return owner.OwnGlyph(codepoint, size);
    }

    /// <summary>Kerning in pixels between two consecutive glyphs (zero across different fonts).</summary>
    public static float Kerning(Glyph first, Glyph second, int size) =>
        first.Face == second.Face ? first.Face.face.Kerning(first.Index, second.Index) * first.Face.face.ScaleFor(size) : 0f;

    /// <summary>The width in pixels of one line of text at a size, kerning included.</summary>
    public float MeasureWidth(string text, int size)
    {
        var width = 0f;
        Glyph? previous = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = GetGlyph(rune.Value, size);
            if (previous is not null) width += Kerning(previous, glyph, size);
            width += glyph.Advance;
            previous = glyph;
        }
        return width;
    }

    /// <summary>The font's name.</summary>
    public override string ToString() => Name;

    private Font? FindOwner(int codepoint, HashSet<Font> visited)
    {
        if (!visited.Add(this)) return null;
        if (HasCharacter(codepoint)) return this;
        foreach (var fallback in Fallbacks)
        {
            var owner = fallback.FindOwner(codepoint, visited);
            if (owner is not null) return owner;
        }
        return null;
    }

    private Glyph OwnGlyph(int codepoint, int size)
    {
        if (!sizes.TryGetValue(size, out var cache))
        {
            var atlas = size * 2 <= SharedPageSize
                ? sharedAtlas ??= new GlyphAtlas(SharedPageSize)
                : new GlyphAtlas((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)size * 2));
            cache = new SizeCache(atlas);
            sizes[size] = cache;
        }
        if (cache.Glyphs.TryGetValue(codepoint, out var glyph)) return glyph;

        var scale = face.ScaleFor(size);
        var index = face.GlyphIndex(codepoint);
        var advance = face.Advance(index) * scale;
        var (coverage, width, height, offsetX, offsetY) = face.Rasterise(index, scale);
        if (width == 0)
        {
            glyph = new Glyph(null, default, offsetX, offsetY, 0, 0, advance, index, this);
        }
        else
        {
            var (page, uv) = cache.Atlas.Add(coverage, width, height);
            glyph = new Glyph(page, uv, offsetX, offsetY, width, height, advance, index, this);
        }
        cache.Glyphs[codepoint] = glyph;
        return glyph;
    }

    private static Font LoadDefault()
    {
        var stream = typeof(Font).Assembly.GetManifestResourceStream(DefaultResource)
            ?? throw new InvalidOperationException($"The built-in font {DefaultResource} is missing from the engine assembly.");
        if (stream is UnmanagedMemoryStream inPlace) return new Font(new FontFace(FontData.Resource(inPlace)), "DejaVu Sans");
        using (stream)
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return new Font(new FontFace(FontData.Copy(copy.GetBuffer().AsSpan(0, (int)copy.Length))), "DejaVu Sans");
        }
    }

    private sealed class SizeCache(GlyphAtlas atlas)
    {
        public Dictionary<int, Glyph> Glyphs { get; } = [];

        public GlyphAtlas Atlas { get; } = atlas;
    }
}
