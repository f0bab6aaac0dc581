namespace EndToEnd.Tests;

/// <summary>A window test driven by synthetic X input; skipped, with the reason, where xdotool or a display is missing.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        if (XdoTool.Unavailable is { } reason) Skip = reason;
    }
}
