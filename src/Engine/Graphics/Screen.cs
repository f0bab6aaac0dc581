using Engine.Loop;

namespace Engine.Graphics;

/// <summary>The running player's screen size in pixels (1280 × 720 while none runs).</summary>
public static class Screen
{
    private static readonly ScreenSize NoPlayer = new();

    private static ScreenSize Size => Player.CurrentOrNull?.Screen ?? NoPlayer;

    public static int Width => Size.Width;

    public static int Height => Size.Height;
}
