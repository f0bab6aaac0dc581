namespace Engine.Graphics.Text;

/// <summary>
/// <see cref="TextSettings"/> as a value: what a layout laid out again in place is made by, so that a label whose
/// box or pixel size changes every frame (one that breathes) allocates no settings for it.
/// </summary>
internal readonly record struct LayoutSettings(
    Font Font,
    int Size,
    float Width,
    float Height,
    HorizontalAlignment Horizontal,
    VerticalAlignment Vertical,
    bool Wrap,
    TextOverflow Overflow,
    float LineSpacing)
{
    public static LayoutSettings From(TextSettings settings) =>
        new(settings.Font, settings.Size, settings.Width, settings.Height, settings.Horizontal, settings.Vertical, settings.Wrap, settings.Overflow, settings.LineSpacing);
}
