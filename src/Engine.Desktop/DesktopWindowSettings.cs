namespace Engine.Desktop;

/// <summary>How the desktop window opens: title, first size and the icon's PNG file (optional).</summary>
public sealed record DesktopWindowSettings(string Title, int Width = 1280, int Height = 720, string? IconPath = null)
{
    /// <summary>The smallest size the user can shrink the window to.</summary>
    public int MinWidth { get; init; } = 480;

    public int MinHeight { get; init; } = 270;
}
