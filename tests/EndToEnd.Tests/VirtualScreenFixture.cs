namespace EndToEnd.Tests;

/// <summary>Opens the display for a test class on first use and closes it (stopping its Xvfb) after the class.</summary>
public sealed class VirtualScreenFixture : IDisposable
{
    private VirtualScreen? screen;

    /// <summary>Makes sure DISPLAY names a running display.</summary>
    public void EnsureOpen() => screen ??= VirtualScreen.Open();

    public void Dispose() => screen?.Dispose();
}
