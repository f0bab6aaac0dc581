namespace Engine.Graphics;

/// <summary>Widths in pixels of a sprite's four edges that a sliced image does not stretch.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
