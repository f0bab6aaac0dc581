namespace Engine.App;

/// <summary>A player's run state: focus, pause, the sleep and background settings and the quit request.</summary>
public sealed class ApplicationState
{
    /// <summary>Seconds of inactivity before the screen may dim; <see cref="Engine.App.SleepTimeout.NeverSleep"/> keeps it awake.</summary>
    public int SleepTimeout { get; set; } = Engine.App.SleepTimeout.SystemSetting;

    /// <summary>
    /// Whether the game keeps running while its window is unfocused or minimised (at a lower frame
    /// rate); when false it is paused then, and its frames only tick over.
    /// </summary>
    public bool RunInBackground { get; set; } = true;

    /// <summary>Whether the application currently has input focus.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Whether the application is paused (minimised on desktop, or in the background without <see cref="RunInBackground"/>).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether a quit has been requested; the frame loop stops after the current frame.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Raised when focus is gained (true) or lost (false).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised when the app is paused (true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once when the app quits, before the frame loop ends.</summary>
    public event Action? Quitting;

    /// <summary>Asks the player to quit at the end of the current frame; quit hooks run once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Quitting?.Invoke();
    }

    /// <summary>For backends: reports whether the window has input focus; raises <see cref="FocusChanged"/> on a change.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>For backends: reports whether the app is paused (see <see cref="IsPaused"/>); raises <see cref="PauseChanged"/> on a change.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
