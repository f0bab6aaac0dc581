/*
 * Loads a TrueType font from a path or from a byte array and checks that both give the same
 * glyphs, that glyphs are packed into atlas pages without collisions, and that damaged files are
 * refused. A glyph carries a page and a normalised rectangle on it, so PixelsOf cuts the texels
 * out of the page before tests compare them. xUnit builds a new instance for each test case, so
 * each case gets its own temporary folder, which Dispose deletes afterwards.
 */
using Engine.Graphics;
using Engine.Graphics.Text;

namespace Engine.Tests.Graphics;

/// <summary>Loading fonts and packing their glyphs.</summary>
public sealed class FontTests : IDisposable
{
    private static readonly string DejaVu = Path.Combine(RepositoryRoot.Locate(), "assets", "fonts", "DejaVuSans.ttf");

    private readonly string folder = Directory.CreateTempSubdirectory("fonts").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Color32[] PixelsOf(Glyph glyph)
    {
        var page = glyph.Page!;
        // Uv is a fraction of the page, so it is scaled back to texels. Rounding matters: a
        // product such as 9.9999 must give column 10, where a plain cast would give 9 and shift
        // the cut.
        var (x, y) = ((int)MathF.Round(glyph.Uv.X * page.Width), (int)MathF.Round(glyph.Uv.Y * page.Height));
        var all = page.GetPixels32();
        var pixels = new Color32[glyph.Width * glyph.Height];
        // Page rows are wider than the glyph, so each row is copied separately: row r starts at (y
        // + r) * page.Width + x in the page and at r * glyph.Width in the result.
        for (var row = 0; row < glyph.Height; row++) all.AsSpan((y + row) * page.Width + x, glyph.Width).CopyTo(pixels.AsSpan(row * glyph.Width));
        return pixels;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not count as
    /// overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void A_mapped_font_file_draws_the_same_glyphs_as_its_bytes()
    {
        var mapped = Font.FromFile(DejaVu);
        var read = Font.FromBytes(File.ReadAllBytes(DejaVu));

        foreach (var character in "gÅЖ€")
        {
            var fromFile = mapped.GetGlyph(character, 24);
            var fromBytes = read.GetGlyph(character, 24);
            Assert.Equal((fromBytes.Width, fromBytes.Height, fromBytes.Advance), (fromFile.Width, fromFile.Height, fromFile.Advance));
            Assert.Equal(PixelsOf(fromBytes), PixelsOf(fromFile));
            // Two blank glyphs would also be equal, so at least one fairly opaque pixel is
            // required.
            Assert.Contains(PixelsOf(fromFile), pixel => pixel.A > 150);
        }
        Assert.Equal("DejaVuSans", mapped.Name);
    }

    [Fact]
    public void Bytes_are_copied_at_load()
    {
        var bytes = File.ReadAllBytes(DejaVu);
        var font = Font.FromBytes(bytes);

        // Wiping the caller's array after loading shows that the font no longer depends on it,
        // even for glyphs first drawn later.
        Array.Clear(bytes);

        Assert.True(font.HasCharacter('b'));
        Assert.Equal(PixelsOf(Font.FromFile(DejaVu).GetGlyph('b', 20)), PixelsOf(font.GetGlyph('b', 20)));
    }

    [Fact]
    public void Small_sizes_share_atlas_pages_without_overlapping_and_a_large_size_gets_its_own()
    {
        var font = Font.FromFile(DejaVu);
        // Six sizes times three letters give 18 glyphs, which must all land on one page.
        var glyphs = new[] { 11, 14, 20, 32, 64, 128 }.SelectMany(size => "AgW".Select(character => font.GetGlyph(character, size))).ToArray();

        Assert.Single(glyphs.Select(glyph => glyph.Page).Distinct());
        for (var i = 0; i < glyphs.Length; i++)
        {
            for (var j = i + 1; j < glyphs.Length; j++) Assert.False(Overlap(glyphs[i].Uv, glyphs[j].Uv), $"glyphs {i} and {j} overlap");
        }
        Assert.All(glyphs, glyph => Assert.Contains(PixelsOf(glyph), pixel => pixel.A > 150));

        var large = font.GetGlyph('W', 300);
        Assert.NotSame(glyphs[0].Page, large.Page);
        Assert.True(large.Page!.Width >= 600);
        Assert.Contains(PixelsOf(large), pixel => pixel.A > 150);
    }

    public static TheoryData<string, Func<byte[], byte[]>> BrokenFiles => new()
    {
        { "empty", _ => [] },
        { "header only", bytes => bytes[..12] },
        { "cut inside the table directory", bytes => bytes[..100] },
        { "cut after the directory, tables missing", bytes => bytes[..4096] },
        { "not a font", bytes => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 7)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_font_is_refused_as_a_file_and_as_bytes(string name, Func<byte[], byte[]> damage)
    {
        var bytes = damage(File.ReadAllBytes(DejaVu));
        var path = Path.Combine(folder, name + ".ttf");
        File.WriteAllBytes(path, bytes);

        // On Windows a file that is still held open cannot be deleted, so Dispose also relies on
        // the refused load having let go of it.
        Assert.Throws<InvalidDataException>(() => Font.FromFile(path));
        Assert.Throws<InvalidDataException>(() => Font.FromBytes(bytes));
    }
}
