namespace EndToEnd.Tests;

/// <summary>A test that runs the Windows build under Wine; skipped, with the reason, where Wine or a screen is missing.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (Wine.Unavailable is { } reason) Skip = reason;
    }
}
