namespace Engine.Graphics;

/// <summary>The size of the screen (the window's drawing area) in pixels; the backend sets it on resize.</summary>
public static class Screen
{
    /// <summary>Width in pixels; 1280 until a backend says otherwise.</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>Height in pixels; 720 until a backend says otherwise.</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>Sets the screen size; canvases follow it from the next layout on.</summary>
    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}
