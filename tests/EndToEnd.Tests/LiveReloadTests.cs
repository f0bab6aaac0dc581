/*
 * Runs the template game in a real window, edits its source while a watch rebuilds it, and checks
 * that the running window takes up the new code. Prepare builds the game and chooses the files,
 * Start loads it into a player and returns the reload listener, and the GameWatch a test creates
 * then publishes each rebuild to the file that listener follows. The tests step frames until the
 * scene, the log or the outcome file shows the result, and read screenshots to see that it was
 * drawn. A third test starts the shipped client as a child process and checks that it ignores the
 * reload variable. The template's folder is shared by the tests of the class, so an edit to its
 * source can outlive the test that made it.
 */
using System.Diagnostics;
using Demo;
using Engine.App;
using Engine.Desktop;
using Engine.Graphics;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Scene;
using Engine.UI.Layout;
using Engine.UI.Text;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// Live reload with the demo's watch mode for real: a game from the template runs in a window, a text
/// it draws is changed in its source, the watch rebuilds it, and the running window shows the new
/// text without a restart while the old game code is collected.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed partial class LiveReloadTests(VirtualScreenFixture display, TemplateGame game, ITestOutputHelper output) : IClassFixture<VirtualScreenFixture>, IClassFixture<TemplateGame>, IDisposable
{
    private const string Greeting = "/Canvas/Greeting";
    private const string NewGreeting = "Sprout, reloaded in place";

    private static readonly TimeSpan BuildPatience = TimeSpan.FromMinutes(3);
    /// <summary>
    /// Serves both as the wait for the new greeting and as the limit asserted on the time since the
    /// build.
    /// </summary>
    private static readonly TimeSpan ReloadLimit = TimeSpan.FromSeconds(2);

    /// <summary>
    /// xunit creates a new instance for each test, so both lists start empty. Record fills the
    /// first, the player's ExceptionRaised the second.
    /// </summary>
    private readonly List<string> lines = [];
    private readonly List<Exception> errors = [];

    public void Dispose()
    {
        // Both are static and would carry over into later tests. Removing a handler that was never
        // added does nothing, so this also suits the test that skips Prepare.
        Log.MessageLogged -= Record;
        ZANDREL.MgrMessenger.Clear();
    }

    [WindowFact]
    public void A_changed_text_shows_in_the_running_window_within_two_seconds_of_the_build_and_the_old_code_is_collected()
    {
        var prepared = Prepare("reload");
        var reloadFile = prepared.ReloadFile;
        using var window = new DesktopBackend(new DesktopWindowSettings("Zandrel", VirtualScreen.Width, VirtualScreen.Height), prepared.Facts, new ManualClock());
        using var player = new Player(window);
        var listener = Start(player, prepared);
        StepUntil(player, () => Text(Greeting) == "Hello from " + TemplateGame.Name, "the greeting", TimeSpan.FromSeconds(20));
        StepFor(player, TimeSpan.FromSeconds(1)); // the greeting's fade-in
        // Taken once and used for both screenshots, so the comparison covers the same pixels even
        // though the reload replaces the node.
        var area = Node.FindPath(Greeting)!.GetComponent<RectLayout>()!.ScreenRect;
        var before = window.CaptureScreenshot();
        Assert.True(Count(before, area, p => Pixels.Luma(p) > 180) > 1000, "the greeting is not drawn");

        using var watch = new GameWatch(prepared.Game, prepared.Build, prepared.Built, reloadFile);
        // Zero means nothing is published yet; afterwards it holds the timestamp of the latest
        // publish. Interlocked makes the value visible to this thread whichever thread raises the
        // event.
        long published = 0;
        watch.Published += _ => Interlocked.Exchange(ref published, Stopwatch.GetTimestamp());
        var source = Path.Combine(game.Folder, "MainScreen.cs");
        // Replaces the quoted literal. If the source did not hold it, Replace would change nothing
        // and the new greeting would never come. The edit is not undone here, so later tests may
        // find this text in the source.
        File.WriteAllText(source, File.ReadAllText(source).Replace("\"Hello from " + TemplateGame.Name + "\"", "\"" + NewGreeting + "\"", StringComparison.Ordinal));
        StepUntil(player, () => Interlocked.Read(ref published) != 0, "the rebuild", BuildPatience);

        // A node awaiting destruction can still be found by its path, so the old scene's greeting
        // is ruled out explicitly.
        StepUntil(player, () => Node.FindPath(Greeting) is { } node && !node.IsDestroyPending && Text(Greeting) == NewGreeting, "the new greeting", ReloadLimit);
        output.WriteLine($"The new greeting stood in the scene {Stopwatch.GetElapsedTime(Interlocked.Read(ref published)).TotalMilliseconds:F0} ms after the build.");
        StepFor(player, TimeSpan.FromSeconds(0.9)); // the new greeting's fade-in
        var after = window.CaptureScreenshot();
        // Read before the PNG is written, so saving does not count. The 0.9 s of fade-in does: of
        // the 2 s limit, about 1.1 s remain for loading the code, building the scene and taking
        // the screenshot.
        var sinceBuild = Stopwatch.GetElapsedTime(Interlocked.Read(ref published));
        Artifacts.SavePng("live-reload.png", after.Width, after.Height, after.GetPixels32());
        output.WriteLine($"The window showed it, faded in, {sinceBuild.TotalMilliseconds:F0} ms after the build.");
        Assert.True(sinceBuild < ReloadLimit, $"the new text showed {sinceBuild.TotalSeconds:F2} s after the build");
        Assert.True(Count(after, area, p => Pixels.Luma(p) > 180) > 1000, "the new greeting is not drawn");
        // Bright pixels alone would also pass with the old text, so the two shots have to differ
        // as well.
        Assert.True(Differing(before, after, area) > 500, "the window still shows the old greeting");
        Assert.Contains(lines, line => line.Contains("reloaded", StringComparison.Ordinal));
        Assert.Equal(1, listener.Reloads);

        // Collection comes some time after the reload, so frames go on until the log reports it,
        // for as long as the listener itself allows.
        StepUntil(player, () => lines.Any(line => line.StartsWith("The old script load context was collected", StringComparison.Ordinal)), "the old load context's collection", TimeSpan.FromSeconds(GameReloadListener.CollectionPatience));
        output.WriteLine(lines.Last(line => line.StartsWith("The old script load context was collected", StringComparison.Ordinal)));
        Assert.Empty(errors);
        EngineObject.DestroyImmediate(listener);
    }

    /// <summary>
    /// Goes through three builds: a good one, one whose start throws, and the undo. The failure has
    /// to show on screen, in the log and in the outcome file, and the undo has to clear it.
    /// </summary>
    [WindowFact]
    public void A_start_that_throws_shows_the_error_panel_and_undoing_the_edit_brings_the_game_back()
    {
        var prepared = Prepare("reload-failure");
        var reloadFile = prepared.ReloadFile;
        using var window = new DesktopBackend(new DesktopWindowSettings("Zandrel", VirtualScreen.Width, VirtualScreen.Height), prepared.Facts, new ManualClock());
        using var player = new Player(window);
        var listener = Start(player, prepared);
        StepUntil(player, () => Node.FindPath(Greeting) is not null, "the greeting", TimeSpan.FromSeconds(20));

        using var watch = new GameWatch(prepared.Game, prepared.Build, prepared.Built, reloadFile);
        var publishes = 0;
        watch.Published += _ => Interlocked.Increment(ref publishes);
        var mainScreen = Path.Combine(game.Folder, "MainScreen.cs");
        var sceneStart = Path.Combine(game.Folder, "SceneStart.cs");
        // Both files are kept as found, and the finally block writes them back even after a failed
        // assertion, because other tests use the same folder.
        var goodStart = File.ReadAllText(sceneStart);
        var firstScreen = File.ReadAllText(mainScreen);
        const string GoodGreeting = "Sprout, the last good build";
        try
        {
            FailAndUndo();
        }
        finally
        {
            File.WriteAllText(sceneStart, goodStart);
            File.WriteAllText(mainScreen, firstScreen);
        }
        // Three builds were published but only two count as reloads: the good one and the undo.
        // The failed start is reported by the listener and does not reach the player's
        // ExceptionRaised.
        Assert.Equal(2, listener.Reloads);
        Assert.Empty(errors);
        EngineObject.DestroyImmediate(listener);

        void FailAndUndo()
        {
            // A good edit, reloaded: the app now runs this build.
            File.WriteAllText(mainScreen, GreetingLine().Replace(File.ReadAllText(mainScreen), $"public const string Greeting = \"{GoodGreeting}\";"));
            // The count is compared exactly, so the steps rely on each edit giving one publish; a
            // second one would carry the count past the awaited number.
            StepUntil(player, () => Volatile.Read(ref publishes) == 1, "the good build", BuildPatience);
            StepUntil(player, () => Outcome(reloadFile) is not null && Text(Greeting) == GoodGreeting, "the good build's greeting", TimeSpan.FromSeconds(10));
            // Kept to compare with the undo's build, which comes from the same source.
            var lastGood = File.ReadAllBytes(reloadFile);

            // An edit whose start throws: the panel names the error over what is left.
            File.WriteAllText(sceneStart, goodStart.Replace("Log.Info(\"Sprout starts.\");", "if (MainScene.Length > 0) throw new InvalidOperationException(\"Sprout cannot start\\nsecond line\");", StringComparison.Ordinal));
            // The thrown message has two lines, since the escaped \n ends up as an escape in the
            // game's source. The condition before the throw is no compile-time constant, so the
            // compiler does not treat the code after it as unreachable.
            StepUntil(player, () => Volatile.Read(ref publishes) == 2, "the failing build", BuildPatience);
            StepUntil(player, () => Outcome(reloadFile) is not null && Node.FindPath("/ReloadError") is not null, "the error panel", TimeSpan.FromSeconds(10));
            StepFor(player, TimeSpan.FromSeconds(0.3));
            var failed = window.CaptureScreenshot();
            Artifacts.SavePng("live-reload-failed.png", failed.Width, failed.Height, failed.GetPixels32());
            // Only the exception's type and the first line of its message are shown; "second line"
            // is left out here and in the outcome file.
            Assert.Equal("InvalidOperationException: Sprout cannot start", Text("/ReloadError/Panel/Error"));
            Assert.Equal("could not start it: InvalidOperationException: Sprout cannot start", Outcome(reloadFile));
            Assert.Contains(lines, line => line.StartsWith("The new game code failed to start (InvalidOperationException: Sprout cannot start)", StringComparison.Ordinal));
            var panel = Node.FindPath("/ReloadError/Panel")!.GetComponent<RectLayout>()!.ScreenRect;
            // Over half of the panel has to be clearly red: with G at 80, R has to be at least
            // 121. The text is counted separately by its brightness.
            Assert.True(Count(failed, panel, p => p.R > p.G + 40) > panel.Width * panel.Height / 2, "the error panel is not drawn");
            Assert.True(Count(failed, Node.FindPath("/ReloadError/Panel/Error")!.GetComponent<RectLayout>()!.ScreenRect, p => Pixels.Luma(p) > 180) > 200, "the error's text is not drawn");

            // Undo: the same bytes as the last good build, and the game is back.
            File.WriteAllText(sceneStart, goodStart);
            StepUntil(player, () => Volatile.Read(ref publishes) == 3, "the undo's build", BuildPatience);
            // The watch published again although the result equals an earlier build byte for byte,
            // so coming back to known code still triggers a reload.
            Assert.Equal(lastGood, File.ReadAllBytes(reloadFile));
            StepUntil(player, () => Outcome(reloadFile) is not null && Node.FindPath("/ReloadError") is null && Text(Greeting) == GoodGreeting, "the greeting after the undo", TimeSpan.FromSeconds(10));
            Assert.StartsWith("reloaded it in ", Outcome(reloadFile), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Runs the client headless with the reload variable set, which is what would make a listening
    /// build follow the file. Linux only, because the app is ended with a signal.
    /// </summary>
    [LinuxFact]
    public void A_shipped_build_never_listens_for_new_game_code()
    {
        var data = game.Scratch("shipped-data");
        // The test never creates the "watched" folder, so finding it afterwards would mean the app
        // had prepared it.
        var reloadFile = Path.Combine(game.Scratch("shipped-reload"), "watched", "game.dat");
        var start = new ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = data };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ZandrelClient.dll"));
        start.Environment["XDG_DATA_HOME"] = data;
        start.Environment["ZANDREL_HEADLESS"] = "1";
        start.Environment[GameReloadListener.FileVariable] = reloadFile;
        // The shipped build asks its resource host for the manifest; a refused loopback proxy keeps that on this machine.
        start.Environment["HTTPS_PROXY"] = "http://127.0.0.1:9";
        start.Environment["HTTP_PROXY"] = "http://127.0.0.1:9";
        start.Environment["NO_PROXY"] = "";
        using var app = ConsoleProcess.Start(start);

        app.WaitFor("started headless", TimeSpan.FromSeconds(60));
        // The output is searched only after the app has exited, so a line logged late in the run
        // counts too.
        Assert.Equal(0, app.Terminate(TimeSpan.FromSeconds(30)));

        Assert.DoesNotContain(app.Lines, line => line.Contains("Listening for game reloads", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.GetDirectoryName(reloadFile)), "the shipped build prepared the reload folder");
    }

    // Everything in this test logs on the main thread.
    private void Record(LogLevel level, string message) => lines.Add(message);

    /// <summary>Runs frames at the pace of the real clock until <paramref name="done"/>.</summary>
    // The template game built, packed as the app loads it, and the folder the watch publishes into.
    private PreparedGame Prepare(string name)
    {
        display.EnsureOpen();
        Log.WriteToFile = false;
        // Subscribed before the game is built and started, so messages from its start are
        // recorded; Dispose removes the handler.
        Log.MessageLogged += Record;
        var work = game.Scratch(name);
        var facts = new ApplicationFacts { PersistentDataPath = game.Scratch(name + "-data") };
        var demoGame = new DemoGame(game.ProjectFile);
        var build = new DemoBuild("127.0.0.1:18480");
        build.Game(demoGame);
        // Described after the build, as the assembly it names is published on the next lines.
        var built = build.Describe(demoGame);
        var gameFile = Path.Combine(work, "game.dat");
        GameWatch.Publish(built.Assembly, gameFile);
        // Two separate files: the game starts from the copy in the work folder, while rebuilds go
        // to the one under "watched". The first load is therefore no reload.
        return new PreparedGame(demoGame, build, built, gameFile, Path.Combine(work, "watched", "game.dat"), facts);
    }

    // Starts the game in the player as the app does and listens for reloads.
    private GameReloadListener Start(Player player, PreparedGame prepared)
    {
        // The order matters: errors are collected before any game code loads, and the scene
        // handler is attached before StartGame so that the first scene reaches the host. Listening
        // begins last, once there is a game to replace.
        player.ExceptionRaised += errors.Add;
        var host = ScriptHost.Instance;
        host.Init(prepared.GameFile);
        player.Scenes.SceneLoaded += host.OnSceneStart;
        host.StartGame();
        return GameReloadListener.Listen(prepared.ReloadFile);
    }

    private sealed record PreparedGame(DemoGame Game, DemoBuild Build, GameBuild Built, string GameFile, string ReloadFile, ApplicationFacts Facts);

    /// <summary>
    /// Hands over a check that fails on any collected exception instead of waiting out the
    /// patience. The description is built when asked for, so it includes the log up to that moment.
    /// </summary>
    private void StepUntil(Player player, Func<bool> done, string what, TimeSpan patience) =>
        player.StepInRealTimeUntil(done, patience, () => Assert.Empty(errors), () => $"{what}; log: {string.Join(" | ", lines)}");

    private void StepFor(Player player, TimeSpan span) => player.StepInRealTimeFor(span, () => Assert.Empty(errors));

    /// <summary>
    /// Null until an outcome has been written, so callers can poll it; the trim drops the line
    /// ending.
    /// </summary>
    private static string? Outcome(string reloadFile) => File.Exists(GameReloadListener.OutcomeFile(reloadFile)) ? File.ReadAllText(GameReloadListener.OutcomeFile(reloadFile)).Trim() : null;

    /// <summary>
    /// Matches the declaration whatever text it holds, because the shared source may have either
    /// the template's greeting or the one another test left.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex("public const string Greeting = \"[^\"]*\";")]
    private static partial System.Text.RegularExpressions.Regex GreetingLine();

    /// <summary>
    /// Null when the node or its label is missing, so a condition polled in the middle of a reload
    /// is merely false and does not throw.
    /// </summary>
    private static string? Text(string path) => Node.FindPath(path)?.GetComponent<Label>()?.Text;

    private static int Count(Texture2D shot, Rect area, Func<Color32, bool> match) => Points(area, shot).Count(p => match(shot.GetPixel(p.X, p.Y)));

    /// <summary>
    /// The points are clipped to the first shot only, so the second has to be at least as large;
    /// both come from the same window.
    /// </summary>
    private static int Differing(Texture2D a, Texture2D b, Rect area) => Points(area, a).Count(p => Pixels.Distance(a.GetPixel(p.X, p.Y), b.GetPixel(p.X, p.Y)) > 60);

    /// <summary>
    /// Yields the whole pixels of the area inside the shot, with right and bottom excluded: from
    /// 10.7 to 20.9 gives x = 10 to 19, and a left edge of -5 starts at 0. An area outside the shot
    /// yields nothing, so its count is 0.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Points(Rect area, Texture2D shot)
    {
        for (var y = Math.Max(0, (int)area.Top); y < Math.Min(shot.Height, (int)area.Bottom); y++)
        {
            for (var x = Math.Max(0, (int)area.Left); x < Math.Min(shot.Width, (int)area.Right); x++) yield return (x, y);
        }
    }
}
