namespace EndToEnd.Tests;

/// <summary>A window test that needs a window manager on the display; skipped, with the reason, where openbox, xdotool or a display is missing.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (WindowManager.Unavailable is { } reason) Skip = reason;
    }
}
