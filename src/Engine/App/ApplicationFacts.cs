using System.Diagnostics;

namespace Engine.App;

/// <summary>
/// What the executable tells the player about the application: identity, version, its directories
/// and how web addresses are opened. Fixed for the life of a player.
/// </summary>
public sealed record ApplicationFacts
{
    private readonly string? persistentDataPath;
    private readonly string? streamingAssetsPath;

    /// <summary>The facts of an application that said nothing about itself.</summary>
    public static ApplicationFacts Default { get; } = new();

    /// <summary>The application identifier (package name).</summary>
    public string Identifier { get; init; } = "com.zandrel.player";

    /// <summary>The installed application's version name.</summary>
    public string Version { get; init; } = "1.0.0";

    /// <summary>A writable per-user, per-application directory that survives restarts; by default named after <see cref="Identifier"/>.</summary>
    public string PersistentDataPath
    {
        get => persistentDataPath ?? DefaultPersistentDataPath(Identifier);
        init => persistentDataPath = value;
    }

    /// <summary>The read-only directory shipped next to the executable ("StreamingAssets").</summary>
    public string StreamingAssetsPath
    {
        get => streamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        init => streamingAssetsPath = value;
    }

    /// <summary>The wall clock: the date and time of day the application reads (UTC included); the system's unless a test sets its own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Opens a checked web address outside the app: the system's browser unless a test observes it.</summary>
    public Action<Uri> UrlOpener { get; init; } = OpenWithSystem;

    private static string DefaultPersistentDataPath(string identifier)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "userdata");
        return Path.Combine(root, identifier);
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
