namespace Engine.Graphics;

/// <summary>The size of the screen (the window's drawing area) in pixels; the backend sets it on resize.</summary>
public static class Screen
{
    /// <summary>Width in pixels; 1280 until a backend says otherwise.</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>Height in pixels; 720 until a backend says otherwise.</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>
    /// Screen pixels per point of the display (2 on a display set to 200 %): canvases laid out in
    /// pixels scale by it, so the UI keeps its size and its text is rasterised sharp at the finer pitch.
    /// </summary>
    public static float ContentScale { get; private set; } = 1f;

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public static event Action<int, int>? Resized;

    /// <summary>Sets the screen size; canvases follow it from the next layout on.</summary>
    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    /// <summary>Sets the display's content scale; the backend sets it when the window opens or moves to another display.</summary>
    public static void SetContentScale(float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0) throw new ArgumentOutOfRangeException(nameof(scale), scale, "The content scale is a positive number.");
        ContentScale = scale;
    }
}
