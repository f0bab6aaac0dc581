namespace Engine.Graphics.Text;

/// <summary>A rasterised glyph in an atlas page: where to draw it from the pen, and how far to move the pen.</summary>
/// <param name="Page">The atlas page; null for a glyph without pixels (a space).</param>
/// <param name="Uv">The glyph's area of the page in texture coordinates.</param>
/// <param name="OffsetX">Pixels from the pen to the bitmap's left edge.</param>
/// <param name="OffsetY">Pixels from the baseline to the bitmap's top edge (negative above the baseline).</param>
/// <param name="Width">Bitmap width in pixels.</param>
/// <param name="Height">Bitmap height in pixels.</param>
/// <param name="Advance">Pen movement in pixels.</param>
/// <param name="Index">The glyph's index in its font, for kerning.</param>
/// <param name="Face">The font that supplied the glyph (the requested one or a fallback).</param>
public sealed record Glyph(Texture2D? Page, Rect Uv, int OffsetX, int OffsetY, int Width, int Height, float Advance, int Index, Font Face);
