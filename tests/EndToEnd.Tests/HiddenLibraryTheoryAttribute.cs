namespace EndToEnd.Tests;

/// <summary>A window test that hides system libraries from the app; skipped where either cannot be done.</summary>
public sealed class HiddenLibraryTheoryAttribute : TheoryAttribute
{
    public HiddenLibraryTheoryAttribute()
    {
        if ((VirtualScreen.Unavailable ?? HiddenLibraries.Unavailable) is { } reason) Skip = reason;
    }
}
