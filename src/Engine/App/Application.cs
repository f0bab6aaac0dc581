using Engine.Loop;

namespace Engine.App;

/// <summary>
/// The running player's application: its facts (identity, directories), its run state (focus,
/// pause, sleep setting, quitting), opening URLs and the clipboard. While no player runs, the
/// facts are <see cref="ApplicationFacts.Default"/>.
/// </summary>
public static class Application
{
    private static readonly IClipboard NoPlayerClipboard = new MemoryClipboard();

    private static ApplicationFacts Facts => Player.CurrentOrNull?.Facts ?? ApplicationFacts.Default;

    private static ApplicationState State => Player.Current.Application;

    /// <summary>The application identifier (package name).</summary>
    public static string Identifier => Facts.Identifier;

    /// <summary>The installed application's version name.</summary>
    public static string Version => Facts.Version;

    /// <summary>A writable per-user, per-application directory that survives restarts.</summary>
    public static string PersistentDataPath => Facts.PersistentDataPath;

    /// <summary>The read-only directory shipped next to the executable ("StreamingAssets").</summary>
    public static string StreamingAssetsPath => Facts.StreamingAssetsPath;

    /// <summary>The wall clock, for what must go on while the game is closed (a reward due at a time of day); frames go by <see cref="Engine.Loop.Timing.Time"/>.</summary>
    public static TimeProvider Clock => Facts.Clock;

    /// <summary>A desktop player never runs inside a development editor.</summary>
    public static bool IsEditor => false;

    /// <summary>Seconds of inactivity before the screen may dim; <see cref="Engine.App.SleepTimeout.NeverSleep"/> keeps it awake.</summary>
    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    /// <summary>
    /// Whether the game keeps running while its window is unfocused or minimised (at a lower frame
    /// rate); when false it is paused then, and its frames only tick over.
    /// </summary>
    public static bool RunInBackground
    {
        get => State.RunInBackground;
        set => State.RunInBackground = value;
    }

    /// <summary>Whether the application currently has input focus.</summary>
    public static bool IsFocused => Player.CurrentOrNull?.Application.IsFocused ?? true;

    /// <summary>Whether the application is paused (minimised on desktop, or in the background without <see cref="RunInBackground"/>).</summary>
    public static bool IsPaused => Player.CurrentOrNull?.Application.IsPaused ?? false;

    /// <summary>Whether a quit has been requested; the frame loop stops after the current frame.</summary>
    public static bool IsQuitting => Player.CurrentOrNull?.Application.IsQuitting ?? false;

    /// <summary>The system clipboard (the backend's); one in memory while no player runs.</summary>
    public static IClipboard Clipboard => Player.CurrentOrNull?.Clipboard ?? NoPlayerClipboard;

    /// <summary>Raised when focus is gained (true) or lost (false).</summary>
    public static event Action<bool>? FocusChanged
    {
        add => State.FocusChanged += value;
        remove => State.FocusChanged -= value;
    }

    /// <summary>Raised when the app is paused (true) or resumed (false).</summary>
    public static event Action<bool>? PauseChanged
    {
        add => State.PauseChanged += value;
        remove => State.PauseChanged -= value;
    }

    /// <summary>Raised once when the app quits, before the frame loop ends.</summary>
    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => State.Quitting -= value;
    }

    /// <summary>
    /// Opens a web address in the system's browser. Only absolute http and https addresses are
    /// handed to the system; anything else is refused with a warning, so a downloaded text can
    /// never start a local program.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"OpenURL refused a non-web address: {url}");
            return;
        }
        Facts.UrlOpener(uri);
    }

    /// <summary>Asks the running player to quit at the end of the current frame; quit hooks run once.</summary>
    public static void Quit() => State.Quit();
}
