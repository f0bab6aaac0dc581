using Engine.Loop;

namespace Engine.Graphics;

/// <summary>The running player's screen: size in pixels and content scale (1280 × 720 at 1 while none runs).</summary>
public static class Screen
{
    private static readonly ScreenSize NoPlayer = new();

    private static ScreenSize Size => Player.CurrentOrNull?.Screen ?? NoPlayer;

    /// <summary>Width in pixels.</summary>
    public static int Width => Size.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => Size.Height;

    /// <summary>
    /// Screen pixels per point of the display (2 on a display set to 200 %): canvases laid out in
    /// pixels scale by it, so the UI keeps its size and its text is rasterised sharp at the finer pitch.
    /// </summary>
    public static float ContentScale => Size.ContentScale;
}
