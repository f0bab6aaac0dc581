namespace Engine.Graphics;

/// <summary>An axis-aligned rectangle of whole pixels; y grows downward from the top row.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    /// <summary>The x just past the right edge: <c>X + Width</c>.</summary>
    public int Right => X + Width;
    /// <summary>The y just past the bottom edge: <c>Y + Height</c>.</summary>
    public int Bottom => Y + Height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public RectInt Intersect(RectInt other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Max(left, Math.Min(Right, other.Right));
        var bottom = Math.Max(top, Math.Min(Bottom, other.Bottom));
        return new RectInt(left, top, right - left, bottom - top);
    }
}
