namespace Engine.Desktop.Window;

/// <summary>The window as its events last told: focus, minimised, a close asked for, and content that must be drawn again.</summary>
internal sealed class WindowState(bool focused, bool minimised)
{
    public bool Focused { get; set; } = focused;

    public bool Minimised { get; set; } = minimised;

    public bool CloseRequested { get; set; }

    /// <summary>Set when the window lost what it showed (uncovered, restored, resized); taken by the next frame.</summary>
    public bool ContentLost { get; set; }

    /// <summary>Whether the content was lost since the last call; clears the mark.</summary>
    public bool TakeContentLost()
    {
        var lost = ContentLost;
        ContentLost = false;
        return lost;
    }
}
