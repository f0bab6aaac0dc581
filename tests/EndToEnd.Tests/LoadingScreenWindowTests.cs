/*
 * Runs the loading scene in a real desktop window on a virtual screen and checks the pixels that
 * arrive there. Each test opens the window, starts a player on it, steps frames by hand and
 * compares a screenshot with the colours and rectangles read from the live nodes. The window has
 * to come first: OpenWindow points the static host name at a closed port, and the scene's first
 * frame already sends requests. The download test then replaces that host with its own local
 * server before it starts the player.
 */
using Engine.App;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace EndToEnd.Tests;

/// <summary>The loading screen in a real window: what the first frames put on the screen.</summary>
[Collection(ProcessWide.Name)]
public sealed class LoadingScreenWindowTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>, IDisposable
{
    /// <summary>
    /// Opened while the instance is constructed, so before a test body assigns the static HostName
    /// and RegionID.
    /// </summary>
    private readonly ValueScope identity = BuildIdentity.Keep();
    /// <summary>
    /// xUnit builds a new instance per test, so each test starts with an empty folder. OpenWindow
    /// uses it for both persistent data and streaming assets.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-window-").FullName;

    public void Dispose()
    {
        identity.Dispose();
        // The test's own using variables are already disposed here, in reverse order: the player
        // before the window it runs on.
        Directory.Delete(root, recursive: true);
    }

    [WindowFact]
    public void ShowsTheStatusAndTheBarTrackButNotTheDialog()
    {
        using var backend = OpenWindow();
        using var player = StartLoadingScene(backend, out var errors);

        player.Step(1 / 60.0, 3);
        var shot = backend.CaptureScreenshot();
        var saved = Artifacts.SavePng("loading-screen.png", shot.Width, shot.Height, shot.GetPixels32());

        Assert.Empty(errors);
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (shot.Width, shot.Height));
        var background = ColorOf("Background");

        // The fill is at 0, so the whole track shows its own colour.
        var track = ScreenRect("Pn_loading/probargroup/probarbg");
        var trackColor = ColorOf("Pn_loading/probargroup/probarbg");
        var middle = (int)track.Center.Y;
        // The two pixels left out at each end keep edge pixels out of the check. A track from 100
        // to 200 is sampled at 102, 110 and so on up to 190.
        for (var x = (int)track.Left + 2; x < (int)track.Right - 2; x += 8)
        {
            AssertClose(trackColor, shot.GetPixel(x, middle), $"track at ({x}, {middle}) in {saved}");
        }

        // The status line "Check the resoures file ..." leaves bright glyph pixels on the dark screen.
        var status = ScreenRect("Pn_loading/probargroup/probartxt");
        // The limit is relative to the background: with a background luma of 20, a pixel counts
        // from 121 upwards.
        var lit = CountPixels(shot, status, p => Luma(p) > Luma(background) + 100);
        Assert.True(lit > 200, $"the status line shows only {lit} bright pixels in {saved}");

        // The dialog is hidden: no panel pixels where it would be, and no dimming over the corners.
        var dialog = ScreenRect("Pn_up/dlg");
        var panel = ColorOf("Pn_up/dlg");
        // This only works while the panel colour differs from what lies behind it by more than 4
        // in some channel; otherwise the background itself would be counted.
        Assert.Equal(0, CountPixels(shot, dialog, p => Distance(p, panel) <= 4));
        AssertClose(background, shot.GetPixel(2, 2), $"top-left corner in {saved}");
        AssertClose(background, shot.GetPixel(shot.Width - 3, 2), $"top-right corner in {saved}");
    }

    [WindowFact]
    public void FollowsTheWindowWhenItIsResized()
    {
        using var backend = OpenWindow();
        using var player = StartLoadingScene(backend, out var errors);
        player.Step(1 / 60.0, 2);

        // The scene has already been stepped at the first size, so this tests a change of layout
        // and not a first layout at 960x540.
        backend.ResizeWindow(960, 540);
        player.Step(1 / 60.0, 3);
        var shot = backend.CaptureScreenshot();
        var saved = Artifacts.SavePng("loading-screen-960x540.png", shot.Width, shot.Height, shot.GetPixels32());

        Assert.Empty(errors);
        Assert.Equal((960, 540), (Screen.Width, Screen.Height));
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        var track = ScreenRect("Pn_loading/probargroup/probarbg");
        Assert.True(track.Right < 960 && track.Bottom < 540, $"the bar track {track} lies outside the resized screen");
        AssertClose(ColorOf("Pn_loading/probargroup/probarbg"), shot.GetPixel((int)track.Center.X, (int)track.Center.Y), $"track centre in {saved}");
    }

    [WindowFact]
    public void ShowsTheDownloadProgressWhileAFileArrives()
    {
        using var backend = OpenWindow();
        // Plain HTTP against a loopback server that sends 2 MiB in about five seconds.
        using var server = new ThrottledResourceServer("020001", 2 * 1024 * 1024, TimeSpan.FromMilliseconds(40));
        // Both values must be set after OpenWindow, which writes its own host name, and before the
        // first step, which starts the update. The region is the same string the server was given.
        ZANDREL.Version.RegionID = "020001";
        ZANDREL.Version.HostName = $"127.0.0.1:{server.Port}";
        using var player = StartLoadingScene(backend, out var errors);
        player.Step(1 / 60.0);

        var status = Find("Pn_loading/probargroup/probartxt").GetComponent<Label>()!;
        var bar = Find("Pn_loading/probargroup/probarbg/probar").GetComponent<Image>()!;
        // The server paces itself in real time, so the limit is wall-clock time, however many
        // frames are stepped meanwhile.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Both conditions must hold after the same step. The range from 0.2 to 0.8 makes sure the
        // screenshot has a filled part on the left and bare track on the right.
        while (!(status.Text.Contains("1/1, ", StringComparison.Ordinal) && bar.FillAmount is > 0.2f and < 0.8f))
        {
            Assert.True(DateTime.UtcNow < deadline, $"no download progress shown; the status reads \"{status.Text}\"");
            player.Step(1 / 60.0);
        }
        player.Step(1 / 60.0);
        var shot = backend.CaptureScreenshot();
        var saved = Artifacts.SavePng("loading-screen-downloading.png", shot.Width, shot.Height, shot.GetPixels32());

        Assert.Empty(errors);
        Assert.StartsWith("Downloading game resources ...  1/1, ", status.Text, StringComparison.Ordinal);
        Assert.EndsWith("/s", status.Text, StringComparison.Ordinal);
        // The bar is filled from the left up to its fill amount; the rest shows the track.
        var filled = bar.Node.GetComponent<RectLayout>()!.ScreenRect;
        var middle = (int)filled.Center.Y;
        var fillColor = ColorOf("Pn_loading/probargroup/probarbg/probar");
        AssertClose(fillColor, shot.GetPixel((int)filled.Left + 3, middle), $"start of the bar in {saved}");
        AssertClose(ColorOf("Pn_loading/probargroup/probarbg"), shot.GetPixel((int)filled.Right - 3, middle), $"end of the track in {saved}");
        var statusArea = ScreenRect("Pn_loading/probargroup/probartxt");
        Assert.True(CountPixels(shot, statusArea, p => Luma(p) > 150) > 300, $"the download status is not drawn in {saved}");
    }

    private DesktopBackend OpenWindow()
    {
        // The display must be up before the backend is created, since the windowing library reads
        // DISPLAY from the native environment.
        display.EnsureOpen();
        Log.WriteToFile = false;
        // The first frame starts the resource update: keep its requests on this machine (nothing listens on port 9).
        ZANDREL.Version.HostName = "127.0.0.1:9";
        var facts = new ApplicationFacts { PersistentDataPath = root, StreamingAssetsPath = root };
        return new DesktopBackend(new DesktopWindowSettings("Zandrel", VirtualScreen.Width, VirtualScreen.Height), facts, new ManualClock());
    }

    /// <summary>A player on the window with the launch hook and the loading scene, as the app starts them.</summary>
    private static Player StartLoadingScene(DesktopBackend backend, out List<Exception> errors)
    {
        var player = new Player(backend);
        var raised = new List<Exception>();
        // Subscribed before the scene is loaded, so errors from loading are kept too. The caller
        // gets this same list, which goes on filling during later steps; the tests therefore check
        // it after stepping.
        player.ExceptionRaised += raised.Add;
        player.AddBeforeFirstSceneLoadHook(Startgame.OnBeforeSceneLoadRuntimeMethod);
        player.Scenes.Register(LoadingScreen.SceneName, LoadingScreen.Build);
        player.Scenes.LoadScene(LoadingScreen.SceneName);
        errors = raised;
        return player;
    }

    /// <summary>
    /// Throws with the full path when a node is missing, so a renamed node is reported by name and
    /// not as a null reference.
    /// </summary>
    private static Node Find(string path) => Node.FindPath("/Canvas/" + path) ?? throw new InvalidOperationException($"No node at /Canvas/{path}.");

    private static Rect ScreenRect(string path) => Find(path).GetComponent<RectLayout>()!.ScreenRect;

    private static Color32 ColorOf(string path) => Find(path).GetComponent<Image>()!.Color;

    /// <summary>
    /// The area is truncated to whole pixels and clipped to the screenshot, with right and bottom
    /// excluded: 10.6 to 20.9 visits 10 through 19. An area wholly outside gives 0.
    /// </summary>
    private static int CountPixels(Texture2D shot, Rect area, Func<Color32, bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)area.Top); y < Math.Min(shot.Height, (int)area.Bottom); y++)
        {
            for (var x = Math.Max(0, (int)area.Left); x < Math.Min(shot.Width, (int)area.Right); x++)
            {
                if (match(shot.GetPixel(x, y))) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The weights add up to 1000, so the result stays within 0 to 255. Integer division rounds
    /// down: pure green gives 149.
    /// </summary>
    private static int Luma(Color32 c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    /// <summary>
    /// The largest difference in a single colour channel, ignoring alpha: (10, 20, 30) and (12, 20,
    /// 27) are 3 apart, too far for AssertClose.
    /// </summary>
    private static int Distance(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private static void AssertClose(Color32 expected, Color32 actual, string where) =>
        Assert.True(Distance(expected, actual) <= 2, $"expected {expected}, found {actual}: {where}");
}
