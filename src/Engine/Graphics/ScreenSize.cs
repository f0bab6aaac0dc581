namespace Engine.Graphics;

/// <summary>A player's screen (the window's drawing area) in pixels; the backend sets it on resize.</summary>
public sealed class ScreenSize
{
    /// <summary>Width in pixels; 1280 until a backend says otherwise.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Height in pixels; 720 until a backend says otherwise.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Sets the screen size; canvases follow it from the next layout on.</summary>
    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}
