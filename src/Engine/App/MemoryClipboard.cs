namespace Engine.App;

/// <summary>A clipboard kept in memory, used where the system offers none (headless runs).</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <inheritdoc/>
    public string Text { get; set; } = "";
}
