namespace Engine.Graphics;

/// <summary>A player's screen (the window's drawing area) in pixels and the display's content scale; the backend sets both.</summary>
public sealed class ScreenSize
{
    /// <summary>Width in pixels; 1280 until a backend says otherwise.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Height in pixels; 720 until a backend says otherwise.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Screen pixels per point of the display (2 on a display set to 200 %); 1 until a backend says otherwise.</summary>
    public float ContentScale { get; private set; } = 1f;

    /// <summary>Sets the screen size; canvases follow it from the next layout on.</summary>
    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    /// <summary>Sets the display's content scale; the backend sets it when the window opens or moves to another display.</summary>
    public void SetContentScale(float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0) throw new ArgumentOutOfRangeException(nameof(scale), scale, "The content scale is a positive number.");
        ContentScale = scale;
    }
}
