namespace Engine.Graphics.Text;

/// <summary>A laid-out line: the text range it shows, its left edge, its top and its width, in pixels from the box's corner.</summary>
public readonly record struct TextLine(int Start, int End, float X, float Top, float Width);
