namespace Engine.Graphics;

/// <summary>Widths in pixels of a sprite's four edges that a sliced image does not stretch.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    /// <summary>True when all four edges are zero, so slicing has nothing to keep.</summary>
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
