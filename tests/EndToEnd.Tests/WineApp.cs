using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>
/// A Windows executable running under Wine in a prefix of its own, on the display in DISPLAY: its app log
/// ("player.log" in the prefix's local application data), its window, and a stop that ends every process
/// of the prefix.
/// </summary>
internal sealed class WineApp : IDisposable
{
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(30);
    private readonly ChildProcess process;
    private readonly string prefix;
    private readonly string windowClass;

    private WineApp(ChildProcess process, string prefix, string windowClass, string logFile)
    {
        this.process = process;
        this.prefix = prefix;
        this.windowClass = windowClass;
        LogFile = logFile;
    }

    public string LogFile { get; }

    /// <summary>What Wine printed, the app's console lines among them.</summary>
    public IReadOnlyList<string> Output => process.Output;

    /// <summary>Starts <paramref name="executable"/> in its folder; <paramref name="applicationId"/> names its data folder.</summary>
    public static WineApp Start(string prefix, string executable, string applicationId)
    {
        var start = Wine.Command(prefix, Wine.Loader, executable);
        start.WorkingDirectory = Path.GetDirectoryName(executable);
        start.Environment.Remove("ZANDREL_HEADLESS");
        var logFile = Path.Combine(prefix, "drive_c", "users", Environment.UserName, "AppData", "Local", applicationId, "player.log");
        // Wine names the window's class after the executable, in lower case.
        var windowClass = Path.GetFileName(executable).ToLowerInvariant();
        return new WineApp(ChildProcess.Start(start), prefix, windowClass, logFile);
    }

    /// <summary>Waits until the app log has a line containing <paramref name="text"/> and returns it.</summary>
    public async Task<string> WaitForLogLine(string text, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (Log().FirstOrDefault(line => line.Contains(text, StringComparison.Ordinal)) is { } found) return found;
            if (clock.Elapsed > patience) throw new TimeoutException($"No log line with \"{text}\" in {LogFile}:\n{string.Join('\n', Log())}\nWine:\n{string.Join('\n', Output)}");
            await Task.Delay(100);
        }
    }

    /// <summary>The app log as it is now; empty before the app has written it.</summary>
    public IReadOnlyList<string> Log()
    {
        if (!File.Exists(LogFile)) return [];
        using var file = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.TrimEnd('\r')).ToList();
    }

    /// <summary>The app's visible top-level window as xdotool names it, and its size.</summary>
    public (string Window, int Width, int Height) Window()
    {
        var window = XdoTool.Run("search", "--sync", "--onlyvisible", "--class", windowClass).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        var geometry = XdoTool.Run("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);
        return (window, int.Parse(geometry["WIDTH"], CultureInfo.InvariantCulture), int.Parse(geometry["HEIGHT"], CultureInfo.InvariantCulture));
    }

    /// <summary>Ends every process of the prefix (the app, Wine's services, its server) and waits for the app.</summary>
    public void Stop()
    {
        Wine.Run(Wine.Command(prefix, Wine.Server, "--kill"), StopPatience);
        if (!process.WaitForExit(StopPatience)) throw new TimeoutException("The app under Wine did not end.");
    }

    /// <summary>Stops the prefix's processes if a failed test left them running.</summary>
    public void Dispose()
    {
        if (!process.WaitForExit(TimeSpan.Zero))
        {
            try
            {
                Stop();
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException)
            {
                // The app's own process is killed below; the rest of the prefix ends with it.
            }
        }
        process.Dispose();
    }
}
