using System.Diagnostics;

namespace Engine.App;

/// <summary>
/// Facts about the running application and the services it reaches outside the player:
/// identity, directories, sleep setting, opening URLs, clipboard, quitting, focus and pause.
/// </summary>
public static class Application
{
    private static string? persistentDataPath;
    private static string? streamingAssetsPath;

    /// <summary>The application identifier (package name), set by the executable at start.</summary>
    public static string Identifier { get; set; } = "com.zandrel.player";

    /// <summary>The installed application's version name.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>A writable per-user, per-application directory that survives restarts.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultPersistentDataPath();
        set => persistentDataPath = value;
    }

    /// <summary>The read-only directory shipped next to the executable ("StreamingAssets").</summary>
    public static string StreamingAssetsPath
    {
        get => streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => streamingAssetsPath = value;
    }

    /// <summary>A desktop player never runs inside a development editor.</summary>
    public static bool IsEditor => false;

    /// <summary>Seconds of inactivity before the screen may dim; <see cref="SleepTimeout.NeverSleep"/> keeps it awake.</summary>
    public static int SleepTimeout { get; set; } = Engine.App.SleepTimeout.SystemSetting;

    /// <summary>
    /// Whether the game keeps running while its window is unfocused or minimised (at a lower frame
    /// rate); when false it is paused then, and its frames only tick over.
    /// </summary>
    public static bool RunInBackground { get; set; } = true;

    /// <summary>Whether the application currently has input focus.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Whether the application is paused (minimised on desktop, or in the background without <see cref="RunInBackground"/>).</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>Whether a quit has been requested; the frame loop stops after the current frame.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>The system clipboard; the desktop backend installs the real one.</summary>
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Opens URLs outside the app; replaced in tests to observe what was opened.</summary>
    public static Action<Uri> UrlOpener { get; set; } = OpenWithSystem;

    /// <summary>Raised when focus is gained (true) or lost (false).</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised when the app is paused (true) or resumed (false).</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once when the app quits, before the frame loop ends.</summary>
    public static event Action? Quitting;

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
        UrlOpener(uri);
    }

    /// <summary>Asks the player to quit at the end of the current frame; quit hooks run once.</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Quitting?.Invoke();
    }

    internal static void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    internal static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Puts the application state back to a fresh start; used when a new player is created.</summary>
    internal static void ResetRunState()
    {
        IsQuitting = false;
        IsFocused = true;
        IsPaused = false;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
    }

    private static string DefaultPersistentDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "userdata");
        return Path.Combine(root, Identifier);
    }

    private static void OpenWithSystem(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning($"OpenURL could not start {opener}: {e.Message}");
        }
    }
}
