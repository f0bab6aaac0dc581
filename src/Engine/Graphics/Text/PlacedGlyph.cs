namespace Engine.Graphics.Text;

/// <summary>A glyph placed by a layout: its bitmap's top-left corner from the box's top-left corner, and its run.</summary>
public readonly record struct PlacedGlyph(Glyph Glyph, float X, float Y, int Run);
