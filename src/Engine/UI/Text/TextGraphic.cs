using Engine.Graphics;
using Engine.Graphics.Text;

namespace Engine.UI.Text;

/// <summary>
/// Base of the text labels: a TrueType font at a size in canvas units, alignment, wrapping,
/// overflow and line spacing. Text rasterises at the screen's pixel scale, so it stays sharp on
/// a scaled canvas.
/// </summary>
public abstract class TextGraphic : Graphic
{
    private readonly CachedLayout drawn = new();
    private readonly CachedLayout measured = new();
    private string text = "";

    /// <summary>The text; shown from the next frame on.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font; null uses <see cref="Graphics.Text.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Font size in canvas units (ascent to descent).</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>How the lines align across the rectangle.</summary>
    public HorizontalAlignment HorizontalAlignment { get; set; }

    /// <summary>How the text block aligns within the rectangle's height.</summary>
    public VerticalAlignment VerticalAlignment { get; set; }

    /// <summary>Breaks lines to fit the width of the rectangle.</summary>
    public bool Wrap { get; set; }

    /// <summary>What happens to lines below the rectangle.</summary>
    public TextOverflow Overflow { get; set; }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// The text in canvas units, laid out in the label's current rectangle. The label keeps this layout
    /// and lays it out again in place when its text, font, size or rectangle changes.
    /// </summary>
    public TextLayout GetTextLayout() => measured.For(this, Layout.Rect, 1f);

    /// <summary>The styled runs the text consists of.</summary>
    protected abstract IReadOnlyList<TextRun> GetRuns(string source);

    /// <summary>Lays the text out in the rectangle and draws its glyphs in their run colours.</summary>
    protected internal override void Draw(UIDrawContext context, Rect rect)
    {
        if (text.Length == 0) return;
        var scale = context.PixelScale;
        var layout = drawn.For(this, rect, scale);
        var runs = GetRuns(text);
        var color = DrawColor;
        var bold = TextLayout.BoldOffset(RenderSize(scale)) / scale;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var placed = glyphs[i];
            var glyph = placed.Glyph;
            var area = new Rect(rect.Left + placed.X / scale, rect.Top + placed.Y / scale, glyph.Width / scale, glyph.Height / scale);
            var run = placed.Run < runs.Count ? runs[placed.Run] : default;
            var tint = run.Color is { } own ? (own * StateTint).WithAlpha(own.A * color.A) : color;
            context.DrawTexture(area, glyph.Page!, glyph.Uv, tint);
            if (run.Bold) context.DrawTexture(area with { X = area.X + bold }, glyph.Page!, glyph.Uv, tint);
        }
    }

    private int RenderSize(float scale) => Math.Max(1, (int)MathF.Round(FontSize * scale));

    private TextSettings Settings(Rect rect, float scale) => new(Font ?? Graphics.Text.Font.Default, RenderSize(scale), rect.Width * scale, rect.Height * scale)
    {
        Horizontal = HorizontalAlignment,
        Vertical = VerticalAlignment,
        Wrap = Wrap,
        Overflow = Overflow,
        LineSpacing = LineSpacing,
    };

    // What Settings would make, compared member by member so that an unchanged label allocates nothing.
    private bool Matches(TextSettings settings, Rect rect, float scale) =>
        settings.Font == (Font ?? Graphics.Text.Font.Default) && settings.Size == RenderSize(scale)
        && settings.Width.Equals(rect.Width * scale) && settings.Height.Equals(rect.Height * scale)
        && settings.Horizontal == HorizontalAlignment && settings.Vertical == VerticalAlignment && settings.Wrap == Wrap
        && settings.Overflow == Overflow && settings.LineSpacing.Equals(LineSpacing);

    // One layout of the label's text, laid out again in place only when its text or settings change.
    private sealed class CachedLayout
    {
        private TextLayout? layout;
        private string? text;
        private TextSettings? settings;

        public TextLayout For(TextGraphic graphic, Rect rect, float scale)
        {
            if (layout is not null && ReferenceEquals(text, graphic.text) && settings is not null && graphic.Matches(settings, rect, scale)) return layout;
            var wanted = graphic.Settings(rect, scale);
            var runs = graphic.GetRuns(graphic.text);
            if (layout is null) layout = TextLayout.Build(runs, wanted);
            else layout.Rebuild(runs, wanted);
            text = graphic.text;
            settings = wanted;
            return layout;
        }
    }
}
