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

    // Counts changes to the properties below that shape the layout: a cached layout sees it is stale without comparing each.
    private int style;

    /// <summary>The text; shown from the next frame on.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font; null uses <see cref="Graphics.Text.Font.Default"/>.</summary>
    public Font? Font { get; set => Restyle(ref field, value); }

    /// <summary>Font size in canvas units (ascent to descent).</summary>
    public int FontSize { get; set => Restyle(ref field, value); } = 14;

    /// <summary>How the lines align across the rectangle.</summary>
    public HorizontalAlignment HorizontalAlignment { get; set => Restyle(ref field, value); }

    /// <summary>How the text block aligns within the rectangle's height.</summary>
    public VerticalAlignment VerticalAlignment { get; set => Restyle(ref field, value); }

    /// <summary>Breaks lines to fit the width of the rectangle.</summary>
    public bool Wrap { get; set => Restyle(ref field, value); }

    /// <summary>What happens to lines below the rectangle.</summary>
    public TextOverflow Overflow { get; set => Restyle(ref field, value); }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set => Restyle(ref field, value); } = 1f;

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

    private void Restyle<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        style++;
    }

    // One layout of the label's text, laid out again in place only when its text, style, pixel size or box changes.
    private sealed class CachedLayout
    {
        private TextLayout? layout;
        private (string Text, int Style, int Size, float Width, float Height) key;

        public TextLayout For(TextGraphic graphic, Rect rect, float scale)
        {
            var wanted = (Text: graphic.text, Style: graphic.style, Size: graphic.RenderSize(scale), Width: rect.Width * scale, Height: rect.Height * scale);
            if (layout is not null && wanted.Equals(key)) return layout;
            var settings = new LayoutSettings(
                graphic.Font ?? Graphics.Text.Font.Default,
                wanted.Size,
                wanted.Width,
                wanted.Height,
                graphic.HorizontalAlignment,
                graphic.VerticalAlignment,
                graphic.Wrap,
                graphic.Overflow,
                graphic.LineSpacing);
            layout ??= new TextLayout();
            layout.Rebuild(graphic.GetRuns(graphic.text), settings);
            key = wanted;
            return layout;
        }
    }
}
