namespace Engine.Graphics.Text;

/// <summary>How text is laid out in a box: font and size in pixels, alignment, wrapping, overflow, line spacing.</summary>
public sealed record TextSettings(Font Font, int Size, float Width, float Height)
{
    public HorizontalAlignment Horizontal { get; init; }

    public VerticalAlignment Vertical { get; init; }

    /// <summary>Breaks lines at spaces (or inside a word longer than the width) to fit the width.</summary>
    public bool Wrap { get; init; }

    public TextOverflow Overflow { get; init; }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; init; } = 1f;
}
