namespace Engine.Desktop;

/// <summary>How the desktop window opens: title, first size and the icon's PNG file (optional).</summary>
public sealed record DesktopWindowSettings(string Title, int Width = 1280, int Height = 720, string? IconPath = null)
{
    /// <summary>The smallest size the user can shrink the window to.</summary>
    public int MinWidth { get; init; } = 480;

    public int MinHeight { get; init; } = 270;

    /// <summary>
    /// Seconds between two frames drawn and shown although nothing changed: in case the window lost
    /// its content without saying so (frames that change are drawn at once, and so is every frame
    /// after the window was uncovered where the system tells).
    /// </summary>
    public double RefreshSeconds { get; init; } = 1;
}
