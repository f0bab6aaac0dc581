namespace EndToEnd.Tests;

/// <summary>A window test typed through a real input method (ibus); skipped, with the reason, where ibus, ibus-hangul, xdotool or a display is missing.</summary>
public sealed class InputMethodFactAttribute : FactAttribute
{
    public InputMethodFactAttribute()
    {
        if (HangulInputMethod.Unavailable is { } reason) Skip = reason;
    }
}
