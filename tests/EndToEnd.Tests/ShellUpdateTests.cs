using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine.Storage;

namespace EndToEnd.Tests;

/// <summary>
/// The shell updates itself: release 1.0.0 installed as its AppImage (run extracted, as FUSE may be
/// missing), a manifest announcing 1.0.1 and the shell feed on loopback; Enter presses the new-version
/// dialog's button, and the shell restarts as 1.0.1 with its cache and preferences, or, when the feed's
/// package is not the one the signed statement names, refuses it and 1.0.0 runs on.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ShellUpdateTests(ShellReleasesFixture releases, VirtualScreenFixture display) : IClassFixture<ShellReleasesFixture>, IClassFixture<VirtualScreenFixture>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private const string PreferenceKey = "shell-update-test";

    [InputFact]
    public void The_dialog_s_button_installs_the_new_shell_and_restarts_into_it_with_the_cache_and_preferences()
    {
        releases.ServeFeed();
        using var installed = new Installation(releases);
        using var app = installed.Start(display);

        app.WaitForLine("Zandrel 1.0.0 started in a window.", Patience);
        app.WaitForLine("the update stops at the new-version dialog", Patience);
        var cache = installed.Cache();
        Assert.NotEmpty(cache);
        var oldShell = Window.Pid(PressEnterOnTheWindow());

        app.WaitForLine("Zandrel 1.0.1 started in a window.", Patience);
        app.WaitForLine("the update stops at the new-version dialog", Patience);
        Assert.Contains(app.Output, line => line.EndsWith("[info] The new shell is downloaded: this one quits, and the new one starts in its place.", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Output, line => line.Contains("The new shell is refused", StringComparison.Ordinal));
        var newShell = Window.Pid(Window.Find());
        Assert.NotEqual(oldShell, newShell);
        Stop(app, newShell);

        Assert.Equal(cache, installed.Cache());
        Assert.Equal("kept", installed.Preference());
        Assert.NotEqual(File.ReadAllBytes(releases.Installer), File.ReadAllBytes(installed.AppImage));
    }

    [InputFact]
    public void A_package_the_signed_statement_does_not_name_is_refused_and_the_old_shell_runs_on()
    {
        releases.ServeFeed(TamperWithTheNewPackages);
        using var installed = new Installation(releases);
        using var app = installed.Start(display);

        app.WaitForLine("Zandrel 1.0.0 started in a window.", Patience);
        app.WaitForLine("the update stops at the new-version dialog", Patience);
        var window = PressEnterOnTheWindow();

        var refusal = app.WaitForLine("The new shell is refused", Patience);
        Assert.Contains("[error]", refusal, StringComparison.Ordinal);
        Assert.Contains(app.Output, line => line.Contains("[error] The shell package is refused: \"ZandrelClient-1.0.1-linux-x64-", StringComparison.Ordinal));
        Assert.Equal(window, Window.Find());
        Assert.DoesNotContain(app.Output, line => line.Contains("Zandrel stopped.", StringComparison.Ordinal));
        Stop(app, Window.Pid(window));

        Assert.DoesNotContain(app.Output, line => line.Contains("1.0.1 started", StringComparison.Ordinal));
        Assert.Equal(File.ReadAllBytes(releases.Installer), File.ReadAllBytes(installed.AppImage));
    }

    // What whoever serves the feed could do: other bytes in the new packages, the feed's sizes and digests
    // made to match them. Only the signed statement still names the released ones.
    private static void TamperWithTheNewPackages(string feed)
    {
        var path = Path.Combine(feed, "releases.linux-x64.json");
        var releasesJson = JsonNode.Parse(File.ReadAllText(path))!;
        foreach (var asset in releasesJson["Assets"]!.AsArray())
        {
            if ((string?)asset!["Version"] != "1.0.1") continue;
            var package = Path.Combine(feed, (string)asset["FileName"]!);
            using (var file = File.Open(package, FileMode.Append)) file.Write("tampered"u8);
            var bytes = File.ReadAllBytes(package);
            asset["SHA1"] = Convert.ToHexString(SHA1.HashData(bytes));
            asset["SHA256"] = Convert.ToHexString(SHA256.HashData(bytes));
            asset["Size"] = bytes.Length;
        }
        File.WriteAllText(path, releasesJson.ToJsonString());
    }

    private static string PressEnterOnTheWindow()
    {
        var window = Window.Find();
        XdoTool.Run("windowfocus", "--sync", window);
        XdoTool.Run("key", "--window", window, "Return");
        return window;
    }

    private static void Stop(ChildProcess app, int pid)
    {
        Assert.Equal(0, Native.Signal(pid, Native.SIGTERM));
        Assert.True(app.WaitForExit(Patience), "The shell did not stop after SIGTERM.");
    }

    /// <summary>The shell's window on the test display, found by its title.</summary>
    private static class Window
    {
        public static string Find() => XdoTool.Run("search", "--sync", "--name", "^Zandrel$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];

        public static int Pid(string window) => int.Parse(XdoTool.Run("getwindowpid", window).Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>The 1.0.0 AppImage copied into a folder of its own, with a data directory whose preferences hold one value.</summary>
    private sealed class Installation : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("zandrel-installed-").FullName;

        public Installation(ShellReleasesFixture releases)
        {
            File.Copy(releases.Installer, AppImage);
            Directory.CreateDirectory(AppData);
            using var preferences = new PreferenceStore(Path.Combine(AppData, "preferences.db"));
            preferences.SetString(PreferenceKey, "kept");
        }

        public string AppImage => Path.Combine(folder, "ZandrelClient.AppImage");

        private string Data => Path.Combine(folder, "data");

        private string AppData => Path.Combine(Data, "com.zandrel.gameshell");

        public ChildProcess Start(VirtualScreenFixture display)
        {
            display.EnsureOpen();
            var start = new ProcessStartInfo(AppImage) { WorkingDirectory = folder };
            start.Environment["XDG_DATA_HOME"] = Data;
            start.Environment["APPIMAGE_EXTRACT_AND_RUN"] = "1";
            // The AppImage runtime extracts below TMPDIR and leaves the copy there: inside this folder, it goes with it.
            start.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;
            start.Environment.Remove("ZANDREL_HEADLESS");
            return ChildProcess.Start(start);
        }

        /// <summary>Every file of the cache directory with its SHA-256.</summary>
        public SortedDictionary<string, string> Cache()
        {
            var cache = Path.Combine(AppData, "dcache");
            return new(Directory.GetFiles(cache, "*", SearchOption.AllDirectories)
                .ToDictionary(file => Path.GetRelativePath(cache, file), file => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)))), StringComparer.Ordinal);
        }

        public string? Preference()
        {
            using var preferences = new PreferenceStore(Path.Combine(AppData, "preferences.db"));
            return preferences.GetString(PreferenceKey);
        }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }
}
