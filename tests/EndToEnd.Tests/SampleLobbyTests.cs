using Demo;
using Engine.App;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;
using Platform.Payments;

namespace EndToEnd.Tests;

/// <summary>
/// The sample game's lobby on a headless player at the window sizes players have: its layout, the
/// shop's payment dialog, the sound switch and the daily reward kept across visits and restarts.
/// The game and its bundles are packed by the demo's packer into the cache directory.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SampleLobbyTests : IDisposable
{
    private const string Band = "/Canvas/Band";
    private static readonly string[] Buttons = ["/Canvas/Play", "/Canvas/Settings", "/Canvas/Shop", "/Canvas/QR"];
    private static readonly string[] Parts = ["/Canvas/Wallet", "/Canvas/Best", "/Canvas/Title", "/Canvas/Subtitle", "/Canvas/Accent", .. Buttons, "/Canvas/Reward", "/Canvas/Version", "/Canvas/Server"];

    private readonly string root = Directory.CreateTempSubdirectory("zandrel-lobby-").FullName;
    private readonly ApplicationFacts facts;
    private readonly List<Exception> errors = [];

    public SampleLobbyTests()
    {
        Log.WriteToFile = false;
        facts = new ApplicationFacts { PersistentDataPath = Path.Combine(root, "data") };
        var repository = Repository.Locate(AppContext.BaseDirectory);
        var packed = DemoPackage.Run(new DemoGame(repository.GameProject), new GameBuild(Path.Combine(AppContext.BaseDirectory, "games", "Game.dll"), ["ui"]), Path.Combine(root, "work"), Path.Combine(root, "www"), Path.Combine(root, "streaming"), 18481);
        var cache = Directory.CreateDirectory(Path.Combine(facts.PersistentDataPath, "dcache")).FullName;
        foreach (var file in Directory.GetFiles(packed.DownloadFolder)) File.Copy(file, Path.Combine(cache, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        ZANDREL.MgrMessenger.Clear();
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_lobby_s_parts_stay_apart_with_the_buttons_off_the_title_band_and_the_title_inside_it(int width, int height)
    {
        using var player = StartGame(width, height);
        // The title drops in for 0.8 s and then breathes (up to 4 % larger) every 1.6 s.
        StepSeconds(player, 1);

        var screen = new Rect(0, 0, width, height);
        var band = Area(Band);
        for (var frame = 0; frame < 20; frame++)
        {
            var title = TextBox("/Canvas/Title");
            var margin = 8 * Scale(Band);
            Assert.True(title.Top >= band.Top + margin && title.Bottom <= band.Bottom - margin, $"at {width} x {height} the title's text {title} leaves the band {band} less than {margin:F0} px");
            player.Step(0.1);
        }
        foreach (var button in Buttons) Assert.False(Meets(Area(button), Grown(band, 8 * Scale(Band))), $"at {width} x {height} {button} {Area(button)} meets the title band {band}");
        var clashes =
            from a in Parts
            from b in Parts
            where string.CompareOrdinal(a, b) < 0 && Meets(Area(a), Area(b))
            select $"{a} {Area(a)} and {b} {Area(b)}";
        Assert.Empty(clashes);
        Assert.All(Parts, part => Assert.True(Inside(Area(part), screen), $"at {width} x {height} {part} {Area(part)} leaves the screen"));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_payment_dialog_stands_alone_over_the_shop_whose_heading_close_and_outcome_stay_in_view()
    {
        PaytmPlugin.Register();
        using var player = StartGame(1280, 720);
        Click("/Canvas/Shop");
        player.Step(0.1);
        Click("/Canvas/ShopDialog/dlg/Small/Buy");
        player.StepUntil(() => Node.FindPath("/PaytmDialog/Shade/Panel") is not null);

        var payment = Area("/PaytmDialog/Shade/Panel");
        var shop = Area("/Canvas/ShopDialog/dlg");
        const float Margin = 40;
        Assert.True(payment.Left - shop.Left >= Margin && shop.Right - payment.Right >= Margin && payment.Top - shop.Top >= Margin && shop.Bottom - payment.Bottom >= Margin,
            $"the payment dialog {payment} sits close to the shop's frame {shop}");
        foreach (var part in new[] { "Heading", "Close", "Outcome", "stripe" }) Assert.False(Meets(Area("/Canvas/ShopDialog/dlg/" + part), payment), $"the payment dialog covers the shop's {part}");
        Assert.Equal("Waiting for Paytm ...", Node.FindPath("/Canvas/ShopDialog/dlg/Outcome")!.GetComponent<Label>()!.Text);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_sound_switch_s_fill_has_its_track_s_rounded_shape()
    {
        using var player = StartGame(1280, 720);
        Click("/Canvas/Settings");
        player.Step(0.1);

        var track = Node.FindPath("/Canvas/SettingsDialog/dlg/Sound")!.GetComponent<Image>()!;
        var fill = Node.FindPath("/Canvas/SettingsDialog/dlg/Sound/Check")!.GetComponent<Image>()!;
        Assert.NotNull(track.Sprite);
        Assert.True(track.Sliced);
        Assert.Same(track.Sprite, fill.Sprite);
        Assert.True(fill.Sliced);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_daily_reward_counts_on_across_visits_and_restarts()
    {
        var coins = 0;
        using (var player = StartGame(1280, 720))
        {
            Assert.Equal("Daily reward in 30 s", Reward());
            coins = Coins();
            StepSeconds(player, 10);
            Assert.Equal("Daily reward in 20 s", Reward());

            Player.Current.Scenes.LoadScene("Play");
            StepSeconds(player, 5);
            Player.Current.Scenes.LoadScene("Lobby");
            player.StepUntil(() => Node.FindPath("/Canvas/Reward") is not null);
            Assert.Equal("Daily reward in 20 s", Reward());
            StepSeconds(player, 5);
        }

        using (var player = StartGame(1280, 720))
        {
            Assert.Equal("Daily reward in 15 s", Reward());
            StepSeconds(player, 15);
            Assert.Equal("Daily reward: +50 coins!", Reward());
            Assert.Equal(coins + 50, Coins());
            StepSeconds(player, 2);
            Assert.Equal("Daily reward in 30 s", Reward());
        }
        Assert.Empty(errors);
    }

    private Player StartGame(int width, int height)
    {
        var player = new Player(new HeadlessBackend(new ManualClock(), facts));
        player.ExceptionRaised += errors.Add;
        player.Screen.SetSize(width, height);
        var host = ScriptHost.Instance;
        host.Init(Path.Combine(facts.PersistentDataPath, "dcache", "game.dat"));
        player.Scenes.SceneLoaded += host.OnSceneStart;
        host.StartGame();
        player.StepUntil(() => Node.FindPath("/Canvas/Reward") is not null);
        return player;
    }

    // Frames of 1/8 s add up to whole seconds exactly.
    private static void StepSeconds(Player player, int seconds)
    {
        for (var frame = 0; frame < seconds * 8; frame++) player.Step(0.125);
    }

    private static string Reward() => Node.FindPath("/Canvas/Reward")!.GetComponent<Label>()!.Text;

    private static int Coins() => int.Parse(Node.FindPath("/Canvas/Wallet/Coins")!.GetComponent<Label>()!.Text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    private static void Click(string path) => Node.FindPath(path)!.GetComponent<Button>()!.OnClick.Invoke();

    private static Rect Area(string path) => Node.FindPath(path)!.GetComponent<RectLayout>()!.ScreenRect;

    // Screen pixels per layout unit of the node, its animation's scale included.
    private static float Scale(string path)
    {
        var layout = Node.FindPath(path)!.GetComponent<RectLayout>()!;
        return layout.ScreenRect.Height / layout.Rect.Height;
    }

    // The box of a label's laid-out lines on the screen, centred in its rectangle as the lobby's labels are.
    private static Rect TextBox(string path)
    {
        var label = Node.FindPath(path)!.GetComponent<Label>()!;
        var size = label.GetTextLayout().Size * Scale(path);
        var area = Area(path);
        return new Rect(area.Center.X - size.X / 2, area.Center.Y - size.Y / 2, size.X, size.Y);
    }

    private static bool Meets(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    private static Rect Grown(Rect rect, float by) => new(rect.Left - by, rect.Top - by, rect.Width + 2 * by, rect.Height + 2 * by);

    private static bool Inside(Rect inner, Rect outer) => inner.Left >= outer.Left && inner.Right <= outer.Right && inner.Top >= outer.Top && inner.Bottom <= outer.Bottom;
}
