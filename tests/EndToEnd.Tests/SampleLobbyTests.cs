/*
 * Runs the packed sample game in-process and checks what its screens show. For each test case the
 * constructor packs the game into a fresh temporary directory, and StartGame boots it from there
 * on a headless player. The tests then step frames, invoke buttons by node path and measure
 * rectangles with the geometry helpers at the end of the class. The save directory and the wall
 * clock belong to the test instance, so a second StartGame in one test behaves as a restart.
 * Exceptions raised by a player gather in a list that each test finally asserts is empty.
 */
using Demo;
using Engine.App;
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
/// The sample game's lobby and play screen on a headless player at the window sizes players have:
/// their layout and the dialogs over the lobby, the shop's payment dialog, the sound switch, the daily
/// reward on a wall clock the test moves, and the words for a connection lost while the game stood still.
/// The game and its bundles are packed by the demo's packer into the cache directory.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SampleLobbyTests : IDisposable
{
    private const string Band = "/Canvas/Band";
    /// <summary>
    /// Must stay declared before Parts: static initializers run in textual order, and Parts spreads
    /// this array into itself.
    /// </summary>
    private static readonly string[] Buttons = ["/Canvas/Play", "/Canvas/Settings", "/Canvas/Shop", "/Canvas/QR"];
    private static readonly string[] Parts = ["/Canvas/Wallet", "/Canvas/Best", "/Canvas/Title", "/Canvas/Subtitle", "/Canvas/Accent", .. Buttons, "/Canvas/Reward", "/Canvas/Version", "/Canvas/Server"];

    /// <summary>
    /// Integer division gives 166,666 ticks, a fraction less than 1/60 s, so whole seconds of
    /// frames end just short of the second on the wall clock.
    /// </summary>
    private static readonly TimeSpan FrameTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private readonly string root = Directory.CreateTempSubdirectory("zandrel-lobby-").FullName;
    /// <summary>
    /// The wall clock the game sees through facts. It moves only when a test advances it and
    /// outlives each player, unlike the ManualClock that StartGame creates anew for every player.
    /// </summary>
    private readonly SettableClock clock = new(new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero));
    private readonly ApplicationFacts facts;
    /// <summary>
    /// Filled from each player's ExceptionRaised event. An exception inside the game does not end
    /// the test by itself, so a test that leaves out the final check on this list would miss it.
    /// </summary>
    private readonly List<Exception> errors = [];

    public SampleLobbyTests()
    {
        Log.WriteToFile = false;
        facts = new ApplicationFacts { PersistentDataPath = Path.Combine(root, "data"), Clock = clock };
        var repository = Repository.Locate(AppContext.BaseDirectory);
        var packed = DemoPackage.Run(new DemoGame(repository.GameProject), new GameBuild(Path.Combine(AppContext.BaseDirectory, "games", "Game.dll"), ["ui"]), Path.Combine(root, "work"), Path.Combine(root, "www"), Path.Combine(root, "streaming"), 18481);
        var cache = Directory.CreateDirectory(Path.Combine(facts.PersistentDataPath, "dcache")).FullName;
        // The packed downloads go straight into the directory StartGame loads game.dat from, so
        // they have to be in place before the first call to it.
        foreach (var file in Directory.GetFiles(packed.DownloadFolder)) File.Copy(file, Path.Combine(cache, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // The messenger is static, so whatever was registered with it during this test would
        // otherwise still be there for the next one in the process.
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
        // Twenty frames of 0.1 s make 2 s, more than one breath of 1.6 s, so the title is measured
        // at its largest too.
        for (var frame = 0; frame < 20; frame++)
        {
            var title = TextBox("/Canvas/Title");
            // Eight layout units turned into screen pixels, since Area and TextBox both answer in
            // pixels. The margin therefore grows with the window.
            var margin = 8 * Scale(Band);
            Assert.True(title.Top >= band.Top + margin && title.Bottom <= band.Bottom - margin, $"at {width} x {height} the title's text {title} leaves the band {band} less than {margin:F0} px");
            player.Step(0.1);
        }
        // The buttons are compared with the band enlarged by the same eight units on each side, so
        // one that merely comes close to the band fails as well.
        foreach (var button in Buttons) Assert.False(Meets(Area(button), Grown(band, 8 * Scale(Band))), $"at {width} x {height} {button} {Area(button)} meets the title band {band}");
        var clashes =
            from a in Parts
            from b in Parts
            where string.CompareOrdinal(a, b) < 0 && Meets(Area(a), Area(b))
            select $"{a} {Area(a)} and {b} {Area(b)}";
        // The query runs here. Its ordinal comparison takes each pair once and no part with
        // itself: 12 parts give 66 pairs.
        Assert.Empty(clashes);
        Assert.All(Parts, part => Assert.True(Inside(Area(part), screen), $"at {width} x {height} {part} {Area(part)} leaves the screen"));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void A_dialog_over_the_lobby_hides_each_part_of_it_whole_or_keeps_clear_of_it_and_holds_its_own_parts_apart(int width, int height)
    {
        PaytmPlugin.Register();
        using var player = StartGame(width, height);
        // A seasoned player's wallet and best score make the longest texts of the lobby's top row.
        ZANDREL.Serializer.SaveCR("targetrush.coins", "1234567");
        ZANDREL.Serializer.SaveCR("targetrush.best", "99999");
        // The lobby is loaded again after the saves so that its labels are built from the new
        // values.
        Player.Current.Scenes.LoadScene("Lobby");
        player.StepUntil(() => Node.FindPath("/Canvas/Reward") is not null);
        StepSeconds(player, 1);
        // Guards the setup: if the saved score had not reached the label, the layout would be
        // measured with short texts and prove little.
        Assert.Equal("Best score: 99999", Node.FindPath("/Canvas/Best")!.GetComponent<Label>()!.Text);
        // Collects the findings of all three dialogs before failing, so one run reports
        // everything. As a set it lists a clash seen in sixteen frames only once, and in a stable
        // order.
        var cut = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (button, dialog) in new[] { ("/Canvas/Settings", "/Canvas/SettingsDialog"), ("/Canvas/Shop", "/Canvas/ShopDialog"), ("/Canvas/QR", "/Canvas/QrDialog") })
        {
            Click(button);
            player.Step(0.1);
            var panel = Area(dialog + "/dlg");
            cut.UnionWith(Crowded(dialog + "/dlg"));
            cut.UnionWith(Overflowing(Node.FindPath(dialog)!));
            // The title breathes: every size it takes over a breath counts.
            for (var frame = 0; frame < 16; frame++)
            {
                // A part is cut when it overlaps the panel without lying wholly inside it. A part
                // entirely under the panel or entirely beside it is accepted.
                cut.UnionWith(from part in Behind() where Meets(part.Box, panel) && !Inside(part.Box, panel) select $"{dialog} cuts {part.Name}");
                player.Step(0.1);
            }
            // Hides the dialog directly, so the next one is measured over the bare lobby and the
            // last check of the canvas sees only the lobby's own labels.
            Node.FindPath(dialog)!.SetActive(false);
        }
        cut.UnionWith(Overflowing(Node.FindPath("/Canvas")!));
        Assert.True(cut.Count == 0, $"at {width} x {height}: " + string.Join("; ", cut));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_play_screen_s_texts_and_buttons_stay_apart_and_inside_their_boxes(int width, int height)
    {
        using var player = StartGame(width, height);
        Player.Current.Scenes.LoadScene("Play");
        player.StepUntil(() => Node.FindPath("/Canvas/Status") is not null);
        StepSeconds(player, 1);

        // Texts count by their laid-out lines and not by their rectangles, so two label rectangles
        // may overlap as long as the words do not.
        var texts = new[] { "/Canvas/Score", "/Canvas/Time", "/Canvas/Status", "/Canvas/HeartBeat", "/Canvas/Field/Message" }.Select(path => (Name: path, Box: TextBox(path)));
        var buttons = new[] { "/Canvas/Lobby", "/Canvas/Start", "/Canvas/Reconnect" }.Where(path => Node.FindPath(path)!.ActiveInHierarchy).Select(path => (Name: path, Box: Area(path)));
        // Boxes of zero width cover nothing and are dropped. ToList measures everything once,
        // before the pairs are compared.
        var parts = texts.Concat(buttons).Where(part => part.Box.Width > 0).ToList();
        var clashes = from a in parts from b in parts where string.CompareOrdinal(a.Name, b.Name) < 0 && Meets(a.Box, b.Box) select $"{a.Name} {a.Box} and {b.Name} {b.Box}";
        Assert.Empty(clashes.Concat(Overflowing(Node.FindPath("/Canvas")!)));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public async Task A_game_that_stood_still_past_the_server_s_heartbeats_says_so_in_a_status_that_fits_its_box(int width, int height)
    {
        await using var server = new GameServer.GameServer(new GameServerOptions { Log = _ => { } });
        // Port 0 lets the system choose a free port. The chosen one is read back from server.Port
        // and written to server.json before the game starts.
        server.Start(0);
        File.WriteAllText(Path.Combine(facts.PersistentDataPath, "dcache", "server.json"), $"{{\"ip\":\"127.0.0.1\",\"port\":{server.Port}}}");
        using var player = StartGame(width, height);
        Player.Current.Scenes.LoadScene("Play");
        // The server runs in real time, so the player has to as well while they connect. Until the
        // scene has its Status label the null-conditional chain yields null, which is not equal to
        // true, and the wait goes on for up to 20 s.
        player.StepInRealTimeUntil(() => Node.FindPath("/Canvas/Status")?.GetComponent<Label>()?.Text.StartsWith("Connected", StringComparison.Ordinal) == true, TimeSpan.FromSeconds(20));

        // One frame of a minute and a half, then the frames go on: the heartbeats were missed while the game stood still.
        player.Step(90);
        player.Step(0.1, 2);

        var status = TextBox("/Canvas/Status");
        Assert.StartsWith("Disconnected: this game stopped responding for 90 s", Node.FindPath("/Canvas/Status")!.GetComponent<Label>()!.Text);
        Assert.Empty(Overflowing(Node.FindPath("/Canvas")!));
        foreach (var other in new[] { "/Canvas/Time", "/Canvas/Score" }) Assert.False(Meets(status, TextBox(other)), $"the status {status} meets {other} {TextBox(other)}");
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
        // The payment dialog is a root node of its own, outside the canvas, and is awaited because
        // it need not exist in the frame after the click.
        player.StepUntil(() => Node.FindPath("/PaytmDialog/Shade/Panel") is not null);

        var payment = Area("/PaytmDialog/Shade/Panel");
        var shop = Area("/Canvas/ShopDialog/dlg");
        // In screen pixels, required on all four sides, so the shop's frame stays visible all
        // around the payment dialog.
        const float Margin = 40;
        Assert.True(payment.Left - shop.Left >= Margin && shop.Right - payment.Right >= Margin && payment.Top - shop.Top >= Margin && shop.Bottom - payment.Bottom >= Margin,
            $"the payment dialog {payment} sits close to the shop's frame {shop}");
        foreach (var part in new[] { "Heading", "Close", "Outcome", "stripe" }) Assert.False(Meets(Area("/Canvas/ShopDialog/dlg/" + part), payment), $"the payment dialog covers the shop's {part}");
        // Shows that the purchase is still pending, so the rectangles above were measured while
        // the payment dialog was open.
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
        // Checked first because Assert.Same would also pass if both images had no sprite.
        Assert.NotNull(track.Sprite);
        Assert.True(track.Sliced);
        Assert.Same(track.Sprite, fill.Sprite);
        // Sharing the sprite is not enough: only when both images are sliced do the rounded
        // corners keep their shape at the two sizes.
        Assert.True(fill.Sliced);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_daily_reward_counts_on_the_wall_clock_through_visits_restarts_and_time_away()
    {
        int coins;
        using (var player = StartGame(1280, 720))
        {
            Assert.Equal("Daily reward in 30 s", Reward());
            // The baseline is kept outside the using block because the second run is compared with
            // it: the wallet has to survive the restart.
            coins = Coins();
            StepSeconds(player, 10);
            Assert.Equal("Daily reward in 20 s", Reward());

            // A round in between: the reward counts on meanwhile.
            Player.Current.Scenes.LoadScene("Play");
            StepSeconds(player, 5);
            Player.Current.Scenes.LoadScene("Lobby");
            // These frames move the player but not the wall clock, so exactly 10 + 5 seconds have
            // passed and 15 of the 30 remain.
            player.StepUntil(() => Node.FindPath("/Canvas/Reward") is not null);
            Assert.Equal("Daily reward in 15 s", Reward());
        }

        // Five seconds with the game closed count too.
        clock.Advance(TimeSpan.FromSeconds(5));
        using (var player = StartGame(1280, 720))
        {
            Assert.Equal("Daily reward in 10 s", Reward());
            // Nine of the remaining ten seconds pass without a reward, and the next second brings
            // it. This pins the moment of payment from both sides.
            StepSeconds(player, 9);
            Assert.Equal(coins, Coins());
            StepSeconds(player, 1);
            Assert.Equal("Daily reward: +50 coins!", Reward());
            Assert.Equal(coins + 50, Coins());
            StepSeconds(player, 2);
            // The new period runs from the moment of the reward, not from when its message
            // disappears: 30 - 2 = 28.
            Assert.Equal("Daily reward in 28 s", Reward());

            // The clock set back an hour in the lobby: the wait is one period at most.
            clock.Advance(TimeSpan.FromHours(-1));
            // One frame without advancing the clock lets the label catch up. Counting plainly to
            // the old due time would show 28 + 3600 = 3628 s; the expected wait is 30 s.
            player.Step(0.125);
            Assert.Equal("Daily reward in 30 s", Reward());
            Assert.Equal(coins + 50, Coins());
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void An_idle_lobby_frame_drawn_by_the_software_device_allocates_nothing()
    {
        using var player = StartGame(800, 600);
        // Warm-up: the title's entrance and whole breaths, and the countdown from 30 to 18 s, which shows every digit.
        DrawFrames(player, 12 * 60);

        // The counter covers only the calling thread, which also steps and draws the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        DrawFrames(player, 300);
        // Taken before the assertions, as reading labels and asserting may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves the countdown was running while measured. The 1,020 frames last 16.99993 s,
        // leaving just over 13 s, which is shown rounded up as 14.
        Assert.Equal("Daily reward in 14 s", Reward());
        Assert.Equal(0, allocated);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(-86_400, 0, "Daily reward in 30 s")]
    [InlineData(-10, 0, "Daily reward in 30 s")]
    [InlineData(10, 0, "Daily reward in 20 s")]
    [InlineData(30, 50, "Daily reward: +50 coins!")]
    [InlineData(3 * 86_400, 50, "Daily reward: +50 coins!")]
    public void A_restart_after_the_clock_moved_gives_at_most_one_reward_and_never_waits_more_than_the_period(int movedSeconds, int reward, string shown)
    {
        int coins;
        using (StartGame(1280, 720))
        {
            Assert.Equal("Daily reward in 30 s", Reward());
            coins = Coins();
        }

        // The clock moves while no game is running, so the second start has only the saved state
        // and the new time to go by.
        clock.Advance(TimeSpan.FromSeconds(movedSeconds));
        using var player = StartGame(1280, 720);
        Assert.Equal(shown, Reward());
        Assert.Equal(coins + reward, Coins());
        // Once given, the next reward is a whole period away, however far the clock went.
        if (reward > 0)
        {
            // Three days hold 8,640 periods of 30 s, yet one reward is paid. Stopping at 29 s, one
            // short of the next, shows that no missed period is paid later.
            StepSeconds(player, 29);
            Assert.Equal(coins + reward, Coins());
        }
        Assert.Empty(errors);
    }

    private Player StartGame(int width, int height)
    {
        // Every player gets the same facts, and with them the same save directory and wall clock.
        // The caller owns the returned player and disposes it before starting another.
        var player = new Player(new HeadlessBackend(new ManualClock(), facts));
        player.ExceptionRaised += errors.Add;
        // Set before the game starts, so the first scene is already laid out for this window size.
        player.Screen.SetSize(width, height);
        var host = ScriptHost.Instance;
        host.Init(Path.Combine(facts.PersistentDataPath, "dcache", "game.dat"));
        // Subscribed before StartGame so that the host also hears of the first scene loaded.
        player.Scenes.SceneLoaded += host.OnSceneStart;
        host.StartGame();
        player.StepUntil(() => Node.FindPath("/Canvas/Reward") is not null);
        return player;
    }

    // Frames of 1/8 s add up to whole seconds exactly; the wall clock goes with them.
    private void StepSeconds(Player player, int seconds)
    {
        for (var frame = 0; frame < seconds * 8; frame++)
        {
            // The clock moves before the step, so the frame already sees the time at its end.
            // 0.125 is exact both in binary and in ticks, and no rounding error builds up.
            clock.Advance(TimeSpan.FromSeconds(0.125));
            player.Step(0.125);
        }
    }

    // Frames of 1/60 s, each drawn by the player's graphics device as a window draws it; the wall clock goes with them.
    private void DrawFrames(Player player, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            clock.Advance(FrameTime);
            player.Step(FrameTime.TotalSeconds);
            Camera.RenderScreen();
        }
    }

    private static string Reward() => Node.FindPath("/Canvas/Reward")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Takes the number before the first space, so "1234 coins" would give 1234. Text that does not
    /// begin with a plain integer, one with thousands separators included, throws.
    /// </summary>
    private static int Coins() => int.Parse(Node.FindPath("/Canvas/Wallet/Coins")!.GetComponent<Label>()!.Text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Calls the button's handlers directly, with no pointer involved, so it works even where
    /// something covers the button.
    /// </summary>
    private static void Click(string path) => Node.FindPath(path)!.GetComponent<Button>()!.OnClick.Invoke();

    private static Rect Area(string path) => Node.FindPath(path)!.GetComponent<RectLayout>()!.ScreenRect;

    // Screen pixels per layout unit of the node, its animation's scale included.
    private static float Scale(string path)
    {
        var layout = Node.FindPath(path)!.GetComponent<RectLayout>()!;
        // A node 100 units high that covers 104 pixels has a scale of 1.04.
        return layout.ScreenRect.Height / layout.Rect.Height;
    }

    // Under a panel: a child that leaves it or meets a sibling.
    private static IEnumerable<string> Crowded(string path)
    {
        var panel = Node.FindPath(path)!;
        // Only direct, active children with a layout are compared. The stripe is left out by name
        // and may touch the others or the edge.
        var parts = panel.Children.Where(n => n.ActiveInHierarchy && n.Name != "stripe" && n.GetComponent<RectLayout>() is not null).ToList();
        var area = panel.GetComponent<RectLayout>()!.ScreenRect;
        foreach (var part in parts.Where(p => !Inside(p.GetComponent<RectLayout>()!.ScreenRect, area))) yield return $"{path}/{part.Name} leaves its panel";
        foreach (var (a, b) in from a in parts from b in parts where string.CompareOrdinal(a.Name, b.Name) < 0 select (a, b))
        {
            if (Meets(a.GetComponent<RectLayout>()!.ScreenRect, b.GetComponent<RectLayout>()!.ScreenRect)) yield return $"{path}/{a.Name} meets {b.Name}";
        }
    }

    // The shown labels under a node whose text is laid out larger than their rectangle.
    private static IEnumerable<string> Overflowing(Node root)
    {
        var labels = new List<Label>();
        root.CollectComponentsInChildren(labels, includeInactive: false);
        foreach (var label in labels)
        {
            var size = label.GetTextLayout().Size;
            // Both sizes are in layout units, so window size and animation play no part. Half a
            // unit is tolerated: in a width of 200, a text of 200.4 passes and one of 200.6 is
            // reported.
            if (size.X > label.Layout.Rect.Width + 0.5f || size.Y > label.Layout.Rect.Height + 0.5f) yield return $"the text \"{label.Text}\" ({size}) runs out of {label.Node.Name} {label.Layout.Rect.Size}";
        }
    }

    // What a dialog may hide or leave alone: the lobby's widgets by their rectangles, its texts by their laid-out lines.
    private static IEnumerable<(string Name, Rect Box)> Behind() =>
        Buttons.Concat(["/Canvas/Accent", "/Canvas/Wallet/Coin"]).Select(path => (path, Area(path)))
            .Concat(new[] { "/Canvas/Title", "/Canvas/Subtitle", "/Canvas/Wallet/Coins", "/Canvas/Best", "/Canvas/Reward", "/Canvas/Version", "/Canvas/Server" }.Select(path => (path, TextBox(path))));

    // The box of a label's laid-out lines on the screen, placed in its rectangle by the label's alignment, vertically centred as the lobby's labels are.
    private static Rect TextBox(string path)
    {
        var label = Node.FindPath(path)!.GetComponent<Label>()!;
        // The text layout is in layout units and is scaled to pixels to match Area, which makes
        // the box follow the title's breathing.
        var size = label.GetTextLayout().Size * Scale(path);
        var area = Area(path);
        // In an area from 100 to 300, a text 80 wide starts at 100 when left-aligned, at 220 when
        // right-aligned and at 160 otherwise.
        var left = label.HorizontalAlignment switch
        {
            Engine.Graphics.Text.HorizontalAlignment.Left => area.Left,
            Engine.Graphics.Text.HorizontalAlignment.Right => area.Right - size.X,
            _ => area.Center.X - size.X / 2,
        };
        return new Rect(left, area.Center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Rectangles that only share an edge overlap with zero width or height and do not count as
    /// meeting.
    /// </summary>
    private static bool Meets(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    /// <summary>
    /// The centre stays in place: growing by 8 moves each edge out by 8 and adds 16 to both width
    /// and height.
    /// </summary>
    private static Rect Grown(Rect rect, float by) => new(rect.Left - by, rect.Top - by, rect.Width + 2 * by, rect.Height + 2 * by);

    /// <summary>
    /// Shared edges count as inside, so a part flush with the screen's or panel's border passes.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) => inner.Left >= outer.Left && inner.Right <= outer.Right && inner.Top >= outer.Top && inner.Bottom <= outer.Bottom;
}
