/*
 * Checks how a text layout breaks, aligns, truncates and measures text, how carets map to points
 * and back, and how a font borrows characters from its fallbacks. Most tests go through Lay, which
 * builds a one-run layout from a box size and an optional change to the settings, then read its
 * lines and glyphs. Expected positions come from the font's own measurements, so they don't depend
 * on particular glyph widths. The last two tests call Rebuild on an existing layout, comparing it
 * with a fresh one and counting what it allocates.
 */
using Engine.Graphics.Text;

namespace Engine.Tests.Graphics;

public sealed class TextLayoutTests
{
    private const int Size = 20;
    private static readonly Font Font = Font.Default;

    /// <summary>
    /// Without adjust, the tests rely on the constructor's settings: no wrapping, left and top
    /// alignment, and lines that overflow the box. The value adjust returns replaces those settings
    /// whole, so callers change a copy using a with expression.
    /// </summary>
    private static TextLayout Lay(string text, float width, float height, Func<TextSettings, TextSettings>? adjust = null)
    {
        var settings = new TextSettings(Font, Size, width, height);
        return TextLayout.Build([new TextRun(text)], adjust?.Invoke(settings) ?? settings);
    }

    /// <summary>
    /// End is exclusive. The wrapping test depends on this range leaving out the space at which a
    /// line was broken.
    /// </summary>
    private static string LineText(TextLayout layout, int line) => layout.Text[layout.Lines[line].Start..layout.Lines[line].End];

    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_words_longer_than_the_width()
    {
        var word = Font.MeasureWidth("word", Size);

        var layout = Lay("word word word", word * 2.5f, 1000, s => s with { Wrap = true });
        // Three words long with no space to break at, this text can fit a box 1.5 words wide only
        // by being split inside the word.
        var longWord = Lay("wordwordword", word * 1.5f, 1000, s => s with { Wrap = true });
        var unwrapped = Lay("word word word", word * 2.5f, 1000);

        Assert.Equal(["word word", "word"], new[] { LineText(layout, 0), LineText(layout, 1) });
        Assert.True(longWord.Lines.Count >= 2);
        // The 0.01 leaves room for rounding in the summed float widths.
        Assert.All(longWord.Lines, line => Assert.True(line.Width <= word * 1.5f + 0.01f));
        Assert.Single(unwrapped.Lines);
    }

    [Fact]
    public void Line_feeds_start_new_lines()
    {
        var layout = Lay("a\nb\n\nc", 500, 500);

        // The two line feeds in a row leave an empty line at index 2, so c lands at index 3, three
        // line heights down.
        Assert.Equal(4, layout.Lines.Count);
        Assert.Equal("c", LineText(layout, 3));
        Assert.Equal(layout.LineHeight * 3, layout.Lines[3].Top, 3);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 0f)]
    [InlineData(HorizontalAlignment.Center, 0.5f)]
    [InlineData(HorizontalAlignment.Right, 1f)]
    public void Lines_align_horizontally_in_the_box(HorizontalAlignment alignment, float share)
    {
        var layout = Lay("text", 300, 100, s => s with { Horizontal = alignment });

        var line = layout.Lines[0];
        Assert.Equal(MathF.Round((300 - line.Width) * share), line.X, 0);
    }

    [Fact]
    public void Vertical_alignment_places_the_block_of_lines()
    {
        var top = Lay("a\nb", 100, 200);
        var middle = Lay("a\nb", 100, 200, s => s with { Vertical = VerticalAlignment.Middle });
        var bottom = Lay("a\nb", 100, 200, s => s with { Vertical = VerticalAlignment.Bottom });

        Assert.Equal(0f, top.Lines[0].Top);
        // Half of the height that the two lines leave free goes above them; a line height of 24
        // would give (200 - 48) / 2 = 76.
        Assert.Equal(MathF.Round((200 - 2 * top.LineHeight) / 2), middle.Lines[0].Top, 0);
        Assert.Equal(200f, bottom.Lines[1].Top + bottom.LineHeight, 0);
    }

    [Fact]
    public void Overflow_modes_decide_what_happens_to_lines_below_the_box()
    {
        // Two and a half lines high, so two lines fit whole and the third would be cut by the
        // lower edge.
        var height = Font.LineHeight(Size) * 2.5f;

        var overflow = Lay("a\nb\nc\nd", 100, height);
        var truncate = Lay("a\nb\nc\nd", 100, height, s => s with { Overflow = TextOverflow.Truncate });
        var ellipsis = Lay("abc\nabc\nabc", 100, height, s => s with { Overflow = TextOverflow.Ellipsis });

        Assert.Equal(4, overflow.Lines.Count);
        Assert.False(overflow.IsTruncated);
        Assert.Equal(2, truncate.Lines.Count);
        Assert.True(truncate.IsTruncated);
        Assert.Equal(2, ellipsis.Lines.Count);
        var ellipsisGlyph = Font.GetGlyph('\u2026', Size);
        // Compared by reference, which works because the font returns one glyph object for the
        // same character and size.
        Assert.Same(ellipsisGlyph, ellipsis.Glyphs[^1].Glyph);
    }

    [Fact]
    public void Caret_positions_follow_the_pen_and_a_point_maps_back_to_the_nearest_index()
    {
        var layout = Lay("ab\ncd", 500, 500);

        var afterA = layout.CaretPosition(1);
        // The line feed takes index 2, so index 3 stands before c at the start of the second line.
        var startOfC = layout.CaretPosition(3);

        Assert.Equal(Font.MeasureWidth("a", Size), afterA.X, 0);
        Assert.Equal(0f, startOfC.X);
        Assert.Equal(layout.LineHeight, startOfC.Y, 3);
        // One pixel right and two down stays in the first line and closer to the caret after a
        // than to the one after b.
        Assert.Equal(1, layout.IndexAt(afterA + new System.Numerics.Vector2(1, 2)));
        // A point far right of the second line maps to that line's end, index 5, which is also the
        // length of the text.
        Assert.Equal(5, layout.IndexAt(new System.Numerics.Vector2(400, layout.LineHeight + 2)));
    }

    [Fact]
    public void Characters_the_font_lacks_come_from_its_fallbacks()
    {
        var fonts = Path.Combine(RepositoryRoot.Locate(), "assets", "fonts");
        var font = Font.FromFile(Path.Combine(fonts, "DejaVuSans.ttf"));
        var fallback = Font.FromFile(Path.Combine(fonts, "DroidSansFallbackFull.ttf"));
        const int han = 0x4E2D;

        // Looked up before the fallback is added, so the second lookup also shows that an earlier
        // miss is not remembered once Fallbacks changes.
        var missing = font.GetGlyph(han, Size);
        font.Fallbacks.Add(fallback);
        var found = font.GetGlyph(han, Size);

        // HasCharacter answers for the font alone; the fallback added above does not turn it true.
        Assert.False(font.HasCharacter(han));
        Assert.Same(font, missing.Face);
        Assert.Same(fallback, found.Face);
        Assert.NotNull(found.Page);
        Assert.Same(font, font.GetGlyph('A', Size).Face);
    }

    [Fact]
    public void The_shipped_hangul_fallback_has_every_syllable_and_jamo_where_the_cjk_fallback_lacks_most()
    {
        var fonts = Path.Combine(RepositoryRoot.Locate(), "assets", "fonts");
        var cjk = Font.FromFile(Path.Combine(fonts, "DroidSansFallbackFull.ttf"));
        var hangul = Font.FromFile(Path.Combine(fonts, "NanumSquareR.ttf"));
        // Range takes a start and a count, so the syllables end at 0xAC00 + 11171 = 0xD7A3. The
        // jamo range adds one to include its last character, giving 94.
        var syllables = Enumerable.Range(0xAC00, 11172).ToArray();
        var compatibilityJamo = Enumerable.Range(0x3131, 0x318E - 0x3131 + 1);

        Assert.False(cjk.HasCharacter('한'));
        Assert.True(syllables.Count(cjk.HasCharacter) < syllables.Length / 10);
        Assert.All(syllables.Concat(compatibilityJamo), c => Assert.True(hangul.HasCharacter(c), $"U+{c:X4}"));
    }

    [Theory]
    [InlineData("word word word word", "word", false)]
    [InlineData("word", "word word word word", true)]
    [InlineData("word word\nword", "wordwordwordwo", true)]
    [InlineData("a b c d e f g h i j k l m n o p", "abcdefghijklmnopqrstuvwxyz0123", false)]
    public void A_layout_laid_out_again_in_place_matches_a_fresh_one(string first, string second, bool wrap)
    {
        var width = Font.MeasureWidth("word word", Size);
        var settings = new TextSettings(Font, Size, width, Font.LineHeight(Size) * 2) { Wrap = wrap, Overflow = TextOverflow.Ellipsis, Horizontal = HorizontalAlignment.Center };
        // Built first with the opposite wrapping and twice the width, so that anything Rebuild
        // kept from the earlier layout would show up as a difference below.
        var reused = TextLayout.Build([new TextRun(first)], settings with { Wrap = !wrap, Width = width * 2 });

        // The text is split into two runs after its second character, so this also checks that a
        // run boundary changes neither the line breaks nor the glyph positions.
        reused.Rebuild([new TextRun(second[..2]), new TextRun(second[2..])], LayoutSettings.From(settings));
        var fresh = TextLayout.Build([new TextRun(second)], settings);

        Assert.Equal(fresh.Text, reused.Text);
        Assert.Equal(fresh.Lines, reused.Lines);
        Assert.Equal(fresh.Glyphs.Select(g => (g.X, g.Y, g.Glyph.Index)), reused.Glyphs.Select(g => (g.X, g.Y, g.Glyph.Index)));
        Assert.Equal(fresh.Size, reused.Size);
        Assert.Equal(fresh.IsTruncated, reused.IsTruncated);
        // Past the end too: the caret stands at the end of the text, however long the reused layout's earlier text was.
        Assert.Equal(Enumerable.Range(0, second.Length + 3).Select(fresh.CaretPosition), Enumerable.Range(0, second.Length + 3).Select(reused.CaretPosition));
    }

    [Fact]
    public void Laying_out_again_a_text_that_shortens_and_grows_back_allocates_nothing()
    {
        var settings = LayoutSettings.From(new TextSettings(Font, Size, 400, 40) { Horizontal = HorizontalAlignment.Center });
        TextRun[] longer = [new("Daily reward in 10 s")];
        TextRun[] shorter = [new("Daily reward in 9 s")];
        var layout = TextLayout.Build(longer, new TextSettings(Font, Size, 400, 40));
        // One pass over each text before counting lets buffers grow to the longer length and
        // brings in the glyphs of both, so the loop measures only repeated work.
        layout.Rebuild(shorter, settings);
        layout.Rebuild(longer, settings);

        // Counts this thread's allocations only, so tests running on other threads cannot disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            layout.Rebuild(shorter, settings);
            layout.Rebuild(longer, settings);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
