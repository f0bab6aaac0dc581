using System.Numerics;
using Demo;
using Engine.App;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;
using GameServer;
using Platform.Payments;

namespace EndToEnd.Tests;

/// <summary>
/// The demo's pieces for real: the sample game packed as the demo packs it, both servers on loopback,
/// and the app's loading scene in a window. The first launch unpacks part of the game and downloads
/// the rest, the lobby appears (and keeps its layout in a smaller window), the settings close with Escape, a scripted click
/// plays a short round with a hit scored, a simulated payment completes with Enter, and a second launch downloads nothing.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SampleGameTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ValueScope identity = BuildIdentity.Keep();
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-game-").FullName;
    private readonly List<string> statuses = [];
    private readonly List<Exception> errors = [];

    public void Dispose()
    {
        identity.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [WindowFact]
    public async Task FirstLaunchDownloadsAndPlaysARoundSecondLaunchDownloadsNothing()
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        var repository = Repository.Locate(AppContext.BaseDirectory);
        await using var servers = await DemoServers.StartAsync(Path.Combine(root, "www"), ShortRounds(), _ => { });
        var streaming = Path.Combine(root, "StreamingAssets");
        var packed = DemoPackage.Run(new DemoGame(repository.GameProject), new GameBuild(Path.Combine(AppContext.BaseDirectory, "games", "Game.dll"), ["ui"]), Path.Combine(root, "work"), servers.Resources.Root, streaming, servers.Game.Port);
        // The app as built: the packer announces this build's version, so no newer app is found.
        var facts = new ApplicationFacts { Version = ZANDREL.BuildSettings.ApplicationVersion, PersistentDataPath = Path.Combine(root, "data"), StreamingAssetsPath = streaming };
        ZANDREL.Version.HostName = servers.ResourceHost;
        ZANDREL.Version.RegionID = DemoPackage.Region;
        var payment = PaytmPlugin.Register();

        using (var window = new DesktopBackend(new DesktopWindowSettings("Zandrel", VirtualScreen.Width, VirtualScreen.Height), facts, new ManualClock()))
        {
            var pointer = new ScriptedPointer(window);
            using var player = Launch(pointer);

            // The loading screen: the packaged part is unpacked, the rest downloaded with a full bar at each file's end.
            StepUntil(player, () => Status()?.Contains("100%", StringComparison.Ordinal) == true, "a finished download");
            // The end of a download is seen at the end of its frame, after that frame was drawn: the next frame shows it.
            player.Step(1.0 / 60);
            var loading = Save(window, "sample-loading-screen.png");
            AssertLoadingScreen(loading);
            StepUntil(player, () => Node.FindPath("/Canvas/Title") is not null, "the lobby");
            var downloads = statuses.Where(s => s.StartsWith("Downloading game resources ...  ", StringComparison.Ordinal)).ToList();
            Assert.Contains(downloads, s => s.StartsWith("Downloading game resources ...  1/2, 100%", StringComparison.Ordinal));
            Assert.Contains(downloads, s => s.StartsWith("Downloading game resources ...  2/2, 100%", StringComparison.Ordinal));
            Assert.Equal(4, packed.Manifest.filecount);

            StepFor(player, 1.5);
            var lobby = Save(window, "sample-lobby-1280x720.png");
            AssertLobby(lobby);
            AssertTheWindowShowsTheFrame(player, "sample-lobby-window.png");
            AssertKeepsLayoutAndSharpTextWhenResized(player, window, lobby);
            foreach (var (width, height) in new[] { (800, 600), (1920, 1080) }) AssertLobbyAt(player, window, width, height);

            // Settings: drawn over everything, the sound switch reads at a glance, Escape closes it.
            Click(player, pointer, "/Canvas/Settings");
            StepFor(player, 0.3);
            var settings = Save(window, "sample-settings.png");
            var panelTop = Find("/Canvas/SettingsDialog/dlg")!.GetComponent<RectLayout>()!.ScreenRect.Top;
            var titleRect = Find("/Canvas/Title")!.GetComponent<RectLayout>()!.ScreenRect;
            var titleAbove = Count(settings, titleRect with { Height = panelTop - titleRect.Top }, p => Pixels.Luma(p) > 90);
            Assert.True(titleAbove == 0, $"the title shows above the dialog with {titleAbove} bright pixels");
            Assert.Equal("SettingsDialog", Find("/Canvas")!.Children.Last(n => n.ActiveInHierarchy).Name);
            Assert.Contains(Text("/Canvas/SettingsDialog/dlg/Sound/State"), new[] { "On", "Off" });
            PressKey(player, "Escape", Engine.Input.Key.Escape);
            StepUntil(player, () => !Find("/Canvas/SettingsDialog")!.ActiveInHierarchy, "Escape closing the settings");

            // A round against the game server: connect, start, hit the first target.
            Click(player, pointer, "/Canvas/Play");
            StepUntil(player, () => Find("/Canvas/Start") is { ActiveInHierarchy: true }, "the connection to the game server");
            Assert.StartsWith("Connected to 127.0.0.1:" + servers.Game.Port, Text("/Canvas/Status"));
            Click(player, pointer, "/Canvas/Start");
            StepUntil(player, () => Targets().Any(), "a target");
            StepFor(player, 0.3);
            var target = Targets().First();
            Click(player, pointer, target);
            StepUntil(player, () => Text("/Canvas/Score") != "Score 0", "a scored hit");
            StepUntil(player, () => Find("/Canvas/ResultsDialog") is { ActiveInHierarchy: true }, "the end of the round");
            // The round's last targets shrink away (0.2 s) behind the results.
            StepFor(player, 0.4);
            Save(window, "sample-round-over.png");
            Assert.DoesNotContain(Find("/Canvas/Field/Area")!.Children, n => n.Name.StartsWith("Target", StringComparison.Ordinal));
            Assert.StartsWith("Server heartbeat echoed at ", Text("/Canvas/HeartBeat"));
            Assert.Contains("Hits ", Text("/Canvas/ResultsDialog/dlg/Summary"));
            Assert.True(int.Parse(ZANDREL.Serializer.ReadCR("targetrush.best"), System.Globalization.CultureInfo.InvariantCulture) > 0, "the best score was not kept");

            // A purchase in the shop through Paytm and the desktop plug-in's dialog.
            Click(player, pointer, "/Canvas/ResultsDialog/dlg/Lobby");
            StepUntil(player, () => Find("/Canvas/Shop") is not null, "the lobby again");
            var coins = Text("/Canvas/Wallet/Coins");
            Click(player, pointer, "/Canvas/Shop");
            StepFor(player, 0.2);
            Save(window, "sample-shop.png");
            Click(player, pointer, "/Canvas/ShopDialog/dlg/Small/Buy");
            StepUntil(player, () => payment.OpenDialog is not null, "the payment dialog");
            StepFor(player, 0.2);
            Save(window, "sample-payment.png");
            PressKey(player, "Return", Engine.Input.Key.Enter);
            StepUntil(player, () => Text("/Canvas/ShopDialog/dlg/Outcome").StartsWith("Payment complete: +100 coins", StringComparison.Ordinal), "the payment's outcome");
            Assert.NotEqual(coins, Text("/Canvas/Wallet/Coins"));

            // The QR code panel: the code drawn, its address copied, a screenshot saved.
            Click(player, pointer, "/Canvas/ShopDialog/dlg/Close");
            Click(player, pointer, "/Canvas/QR");
            StepFor(player, 0.2);
            var qr = Save(window, "sample-qr-code.png");
            var codeRect = Find("/Canvas/QrDialog/dlg/Code")!.GetComponent<RectLayout>()!.ScreenRect;
            Assert.True(Count(qr, codeRect, p => Pixels.Luma(p) < 40) > 3000 && Count(qr, codeRect, p => Pixels.Luma(p) > 220) > 3000, "the QR code is not drawn");
            Click(player, pointer, "/Canvas/QrDialog/dlg/Copy");
            Assert.Equal("https://www.zandrel.example/targetrush", Application.Clipboard.Text);
            Click(player, pointer, "/Canvas/QrDialog/dlg/Screenshot");
            var saved = Text("/Canvas/QrDialog/dlg/Note");
            Assert.StartsWith("Saved ", saved);
            var file = Path.Combine(Application.PersistentDataPath, "screenshots", saved["Saved ".Length..]);
            Assert.True(Texture2D.FromImage(File.ReadAllBytes(file)).Width == Screen.Width, "the screenshot file is not the screen");
            var note = Find("/Canvas/QrDialog/dlg/Note")!.GetComponent<Label>()!;
            Assert.True(note.GetTextLayout().Size.X <= note.Layout.Rect.Width, "the note runs out of its panel");
        }
        Assert.Empty(errors);

        // The second launch finds everything in place: straight to "Loading the game ...".
        statuses.Clear();
        using (var window = new DesktopBackend(new DesktopWindowSettings("Zandrel", VirtualScreen.Width, VirtualScreen.Height), facts, new ManualClock()))
        using (var player = Launch(window))
        {
            StepUntil(player, () => Node.FindPath("/Canvas/Title") is not null, "the lobby of the second launch");
            Assert.DoesNotContain(statuses, s => s.StartsWith("Downloading", StringComparison.Ordinal) || s.StartsWith("Unzip", StringComparison.Ordinal));
            Assert.Equal(["Check the resoures file ...", "Checking game resources ...", "Loading the game ..."], statuses);
            Assert.StartsWith("Best score: ", Text("/Canvas/Best"));
            Assert.NotEqual("Best score: 0", Text("/Canvas/Best"));
        }
        Assert.Empty(errors);
    }

    private static GameServerOptions ShortRounds() => new()
    {
        RoundSeconds = 5,
        HeartBeatSeconds = 1,
        TargetIntervalSeconds = 0.4,
        MinTargetLifeSeconds = 2,
        MaxTargetLifeSeconds = 3,
        Log = _ => { },
    };

    /// <summary>A player on the window with the launch hook and the loading scene, as the app starts them.</summary>
    private Player Launch(IPlayerBackend backend)
    {
        var player = new Player(backend);
        player.ExceptionRaised += errors.Add;
        player.AddBeforeFirstSceneLoadHook(Startgame.OnBeforeSceneLoadRuntimeMethod);
        player.Scenes.Register(LoadingScreen.SceneName, LoadingScreen.Build);
        player.Scenes.LoadScene(LoadingScreen.SceneName);
        return player;
    }

    /// <summary>Runs frames at the pace of the real clock until <paramref name="done"/>, noting each new status line.</summary>
    private void StepUntil(Player player, Func<bool> done, string what) =>
        player.StepInRealTimeUntil(done, Patience, NoteFrame, () => $"{what}; statuses: {string.Join(" | ", statuses)}");

    private void StepFor(Player player, double seconds) => player.StepInRealTimeFor(TimeSpan.FromSeconds(seconds), NoteFrame);

    /// <summary>After each frame: notes a new status line; no frame may let an exception escape.</summary>
    private void NoteFrame()
    {
        if (Status() is { } status && (statuses.Count == 0 || statuses[^1] != status)) statuses.Add(status);
        Assert.Empty(errors);
    }

    private void Click(Player player, ScriptedPointer pointer, string path) => Click(player, pointer, Find(path) ?? throw new InvalidOperationException($"No node {path}."));

    private void Click(Player player, ScriptedPointer pointer, Node node)
    {
        pointer.Click(node.GetComponent<RectLayout>()!.ScreenRect.Center);
        StepUntil(player, () => !pointer.IsBusy, "the click");
    }

    /// <summary>
    /// Where xdotool finds the window: what the X server shows of it is the frame rendered afresh. The
    /// lobby's title breathes, so its frames are drawn and shown only around the title; nothing stale
    /// may stay on the window.
    /// </summary>
    private static void AssertTheWindowShowsTheFrame(Player player, string name)
    {
        if (XdoTool.Unavailable is not null) return;
        var expected = Pixels.RenderedAfresh();
        // The frame rendered afresh is on the window once the next frame has begun.
        player.Step(1.0 / 60);
        var shown = XScreen.ImageOf(XdoTool.OwnWindow(), Screen.Width, Screen.Height);
        var saved = Artifacts.SavePng(name, Screen.Width, Screen.Height, shown);
        var differing = Pixels.CountDiffering(expected, shown);
        Assert.True(differing <= expected.Length / 1000, $"{differing} pixels of the window ({saved}) differ from the frame drawn afresh");
    }

    /// <summary>Presses a key through the X server where xdotool is at hand, else straight into the input state.</summary>
    private void PressKey(Player player, string keysym, Engine.Input.Key key)
    {
        if (XdoTool.Unavailable is null)
        {
            var window = XdoTool.OwnWindow();
            XdoTool.Run("windowfocus", "--sync", window);
            XdoTool.Run("key", "--window", window, keysym);
        }
        else
        {
            player.Input.PressKey(key);
        }
        StepFor(player, 0.05);
    }

    private static string? Status() => Find("/Canvas/Pn_loading/probargroup/probartxt")?.GetComponent<Label>()?.Text;

    private static IEnumerable<Node> Targets() =>
        Find("/Canvas/Field/Area")?.Children.Where(n => n.Name.StartsWith("Target", StringComparison.Ordinal) && n.ActiveInHierarchy) ?? [];

    private static Node? Find(string path) => Node.FindPath(path);

    private static string Text(string path) => Find(path)?.GetComponent<Label>()?.Text ?? throw new InvalidOperationException($"No label at {path}.");

    private static Texture2D Save(DesktopBackend window, string name)
    {
        var shot = window.CaptureScreenshot();
        Artifacts.SavePng(name, shot.Width, shot.Height, shot.GetPixels32());
        return shot;
    }

    // The bar is full at the end of a download, and the status line is lit.
    private static void AssertLoadingScreen(Texture2D shot)
    {
        var bar = Find("/Canvas/Pn_loading/probargroup/probarbg/probar")!;
        var barRect = bar.GetComponent<RectLayout>()!.ScreenRect;
        var barColor = bar.GetComponent<Image>()!.Color;
        var filled = Count(shot, barRect, p => Pixels.Distance(p, barColor) <= 6);
        Assert.True(filled > barRect.Width * barRect.Height * 0.9, $"the full bar shows only {filled} bar pixels");
        Assert.True(Count(shot, Find("/Canvas/Pn_loading/probargroup/probartxt")!.GetComponent<RectLayout>()!.ScreenRect, p => Pixels.Luma(p) > 150) > 200, "the status line is not drawn");
        Assert.True(Count(shot, Find("/Canvas/Pn_loading/title")!.GetComponent<RectLayout>()!.ScreenRect, p => Pixels.Luma(p) > 150) > 2000, "the title is not drawn");
    }

    // The title's glyphs and the gold play button are on the screen, which is not one flat colour.
    private static void AssertLobby(Texture2D shot)
    {
        var title = Find("/Canvas/Title")!.GetComponent<RectLayout>()!.ScreenRect;
        Assert.True(Count(shot, title, p => Pixels.Luma(p) > 180) > 3000, "the title is not drawn");
        var play = Find("/Canvas/Play")!;
        var playColor = play.GetComponent<Image>()!.DrawColor;
        Assert.True(Count(shot, play.GetComponent<RectLayout>()!.ScreenRect, p => Pixels.Distance(p, playColor) <= 8) > 5000, "the play button is not drawn");
        var corner = shot.GetPixel(2, 2);
        Assert.True(Count(shot, new Rect(0, 0, shot.Width, shot.Height), p => Pixels.Distance(p, corner) > 30) > 20000, "the lobby is blank");
    }

    // A smaller window shows the same layout scaled down, its text rasterised at the new size: the
    // glyphs' share of fully lit pixels stays what it was, where a scaled-down image would blur them.
    private void AssertKeepsLayoutAndSharpTextWhenResized(Player player, DesktopBackend window, Texture2D full)
    {
        var playBefore = Find("/Canvas/Play")!.GetComponent<RectLayout>()!.ScreenRect;
        var crisp = CrispShare(full, "/Canvas/Best");
        window.ResizeWindow(960, 540);
        StepUntil(player, () => Screen.Width == 960, "the resized window");
        StepFor(player, 0.3);
        var small = Save(window, "sample-lobby-960x540.png");
        var play = Find("/Canvas/Play")!.GetComponent<RectLayout>()!.ScreenRect;
        Assert.Equal((960, 540), (small.Width, small.Height));
        Assert.Equal(playBefore.Center.X * 0.75f, play.Center.X, 1f);
        Assert.Equal(playBefore.Width * 0.75f, play.Width, 1f);
        AssertLobby(small);
        var crispSmall = CrispShare(small, "/Canvas/Best");
        Assert.True(crispSmall >= crisp * 0.75, $"the text is blurred at 960x540: {crispSmall:0.00} of its pixels fully lit against {crisp:0.00}");
        window.ResizeWindow(VirtualScreen.Width, VirtualScreen.Height);
        StepUntil(player, () => Screen.Width == VirtualScreen.Width, "the window at its size again");
    }

    /// <summary>The lobby in a window of another size, drawn whole and saved for the README.</summary>
    private void AssertLobbyAt(Player player, DesktopBackend window, int width, int height)
    {
        window.ResizeWindow(width, height);
        StepUntil(player, () => (Screen.Width, Screen.Height) == (width, height), $"the window at {width} x {height}");
        StepFor(player, 0.3);
        var shot = Save(window, $"sample-lobby-{width}x{height}.png");
        Assert.Equal((width, height), (shot.Width, shot.Height));
        AssertLobby(shot);
        window.ResizeWindow(VirtualScreen.Width, VirtualScreen.Height);
        StepUntil(player, () => Screen.Width == VirtualScreen.Width, "the window at its size again");
    }

    /// <summary>Of the pixels of a label's text (those that differ from the background), the share drawn in the text's full colour.</summary>
    private static double CrispShare(Texture2D shot, string path)
    {
        var label = Find(path)!.GetComponent<Label>()!;
        var area = label.Layout.ScreenRect;
        var background = shot.GetPixel((int)area.Left - 4, (int)area.Top - 4);
        var ink = (Color32)label.DrawColor;
        var text = Count(shot, area, p => Pixels.Distance(p, background) > 24);
        var full = Count(shot, area, p => Pixels.Distance(p, ink) <= 24);
        return text == 0 ? 0 : full / (double)text;
    }

    private static int Count(Texture2D shot, Rect area, Func<Color32, bool> match)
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
}
