namespace Engine.Graphics.Text;

/// <summary>How text is laid out in a box: font and size in pixels, alignment, wrapping, overflow, line spacing.</summary>
public sealed record TextSettings(Font Font, int Size, float Width, float Height)
{
    /// <summary>Where lines sit across the width.</summary>
    public HorizontalAlignment Horizontal { get; init; }

    /// <summary>Where the block of lines sits within the height.</summary>
    public VerticalAlignment Vertical { get; init; }

    /// <summary>Breaks lines at spaces (or inside a word longer than the width) to fit the width.</summary>
    public bool Wrap { get; init; }

    /// <summary>What happens to lines that do not fit the height.</summary>
    public TextOverflow Overflow { get; init; }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; init; } = 1f;
}
