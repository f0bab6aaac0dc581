/*
 * Checks what the new-version dialog does when its button is used: open the download page, run the
 * shell updater and quit into it, or report a failure and allow another try. A test publishes a
 * manifest for version 1.0.1, unsigned through the launch environment or signed through
 * SignedLaunch, launches, presses the button and steps the run until the expected state shows.
 * ScriptedUpdater replaces the real updater and holds an update at 40% until the test ends it with
 * Finish or Fail. The updater, feed setting and key text are process-wide, so a ValueScope puts
 * them back in Dispose.
 */
using Engine.App;
using Engine.Input;
using Engine.UI.Text;
using Pack;
using Zandrel.Launch.Release;

namespace Resources.Tests;

/// <summary>
/// The new-version dialog's button against the real resource server: Enter presses it; with a shell feed
/// it runs the shell's own update with its progress in the dialog, and with an update key only packages
/// the feed's signed statement names are let through. The updater stands in for Velopack here; the
/// end-to-end test installs real releases.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ShellUpdateDialogTests : IDisposable
{
    private readonly LaunchEnvironment app = new();
    private readonly OpenSslKey key = new();
    private readonly ValueScope settings = new();
    private readonly List<(LogLevel Level, string Text)> log = [];
    private readonly ScriptedUpdater updater = new();

    public ShellUpdateDialogTests()
    {
        // Registered before a test assigns any of the three, so that what comes back afterwards is
        // the value from before the test.
        settings.Keep(() => Preload.ShellUpdater, value => Preload.ShellUpdater = value);
        settings.Keep(() => Preload.ShellFeedSetting, value => Preload.ShellFeedSetting = value);
        settings.Keep(() => UpdateKeys.Text, value => UpdateKeys.Text = value);
        Log.MessageLogged += Record;
    }

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        settings.Dispose();
        key.Dispose();
        app.Dispose();
    }

    /// <summary>
    /// Reading this creates the folder if it is missing and does nothing more if it exists, so
    /// files can be written into it straight away.
    /// </summary>
    private string FeedFolder => Directory.CreateDirectory(Path.Combine(app.PlatformFolder, "shell")).FullName;

    [Fact]
    public void Enter_presses_the_dialog_s_button()
    {
        // With no updater the button can only lead to the download page.
        Preload.ShellUpdater = null;
        app.PublishManifest(["a.bin:1"], mver: "1.0.1", url: "https://store.example/zandrel");
        using var run = app.Launch().RunToEnd();

        run.Player.Input.PressKey(Key.Enter);
        run.StepUntil(() => app.OpenedUrls.Count > 0);

        // The page's address is the manifest's url with the shell's own version added as the
        // "grid" query.
        Assert.Equal([new Uri("https://store.example/zandrel?grid=" + ZANDREL.Version.Versubstr)], app.OpenedUrls);
    }

    [Fact]
    public void With_a_feed_the_button_downloads_the_new_shell_with_its_progress_and_quits_into_it()
    {
        UseFeed("shell/");
        app.PublishManifest(["a.bin:1"], mver: "1.0.1");
        using var run = app.Launch().RunToEnd();

        Press(run);
        // The updater reports 40 and then waits, so the dialog rests at this text until Finish is
        // called.
        run.StepUntil(() => Message(run) == "Downloading the new version ... 40%");
        // 40 percent becomes a fill of 0.4, compared to three decimals because it is a float.
        Assert.Equal(0.4f, run.Preload.pro.FillAmount, 3);
        updater.Finish(ShellUpdateResult.ApplyOnExit);
        run.StepUntil(() => Application.IsQuitting);

        // The relative setting "shell/" was resolved below the platform folder of the download
        // root before it reached the updater.
        Assert.Equal(ZANDREL.Version.DownResUrl + "/android/shell/", updater.Feed);
        Assert.Equal("Installing the new version ...", Message(run));
        Assert.Empty(app.OpenedUrls);
        Assert.DoesNotContain(log, line => line.Text.Contains("refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(nameof(ShellUpdateResult.NotInstalled), "was not installed from a release")]
    [InlineData(nameof(ShellUpdateResult.NothingNewer), "offers nothing newer")]
    public void A_shell_that_cannot_replace_itself_opens_the_download_page(string result, string reason)
    {
        UseFeed("https://cdn.example/zandrel/shell");
        app.PublishManifest(["a.bin:1"], mver: "1.0.1", url: "https://store.example/zandrel");
        using var run = app.Launch().RunToEnd();

        Press(run);
        // This may run before the launcher has called the updater: the result is stored in the
        // task source, and a later wait on it completes at once.
        updater.Finish(Enum.Parse<ShellUpdateResult>(result));
        run.StepUntil(() => app.OpenedUrls.Count > 0);

        // The setting has no trailing slash; the feed handed to the updater has one.
        Assert.Equal("https://cdn.example/zandrel/shell/", updater.Feed);
        Assert.Contains(log, line => line.Level == LogLevel.Warning && line.Text.Contains(reason, StringComparison.Ordinal));
        Assert.False(Application.IsQuitting);
    }

    /// <summary>
    /// The first row offers exactly what the statement lists. The second is one byte longer,
    /// 45,265,457 against 45,265,456, and the third differs only in the first hex digit of its
    /// hash, so each refusal has a single cause.
    /// </summary>
    [Theory]
    [InlineData(45_265_456, "e76cc0af615f8812505ee53868834df1a056a5b8631d7780cc411a901d01fb89", null)]
    [InlineData(45_265_457, "e76cc0af615f8812505ee53868834df1a056a5b8631d7780cc411a901d01fb89", "\"ZandrelClient-1.0.1-linux-x64-full.nupkg\" is 45,265,457 bytes, the statement says 45,265,456")]
    [InlineData(45_265_456, "f76cc0af615f8812505ee53868834df1a056a5b8631d7780cc411a901d01fb89", "the SHA-256 of \"ZandrelClient-1.0.1-linux-x64-full.nupkg\" is not the one the statement names")]
    public void With_an_update_key_only_packages_the_signed_statement_names_are_let_through(long length, string sha256, string? refusal)
    {
        var listed = new ShellPackageFile("ZandrelClient-1.0.1-linux-x64-full.nupkg", 45_265_456, "e76cc0af615f8812505ee53868834df1a056a5b8631d7780cc411a901d01fb89");
        SignedLaunch(ShellReleaseStatement.ToJson([listed]));
        // The hash is offered in upper case while the statement has it in lower case, so the
        // accepted row also shows that letter case does not count.
        updater.Offer = [listed with { Length = length, Sha256 = sha256.ToUpperInvariant() }];
        using var run = app.Launch().RunToEnd();

        Press(run);
        // Judged stays null until the updater has asked about its packages, so this waits for the
        // verdict, whichever it is.
        run.StepUntil(() => updater.Judged is not null);
        // Matters only for the accepted row; after a refusal the updater returns without waiting
        // for a result.
        updater.Finish(ShellUpdateResult.ApplyOnExit);
        // Stops at either outcome, so a wrong one fails in the asserts below instead of stepping
        // on for a state that will not come.
        run.StepUntil(() => Application.IsQuitting || Message(run).StartsWith("The new version cannot", StringComparison.Ordinal));

        Assert.Equal(refusal is null, updater.Judged);
        Assert.Equal(refusal is null, Application.IsQuitting);
        if (refusal is not null)
        {
            // A refusal leaves two errors: one naming the package and what differs, one saying
            // that the new shell as a whole is refused.
            Assert.Contains(log, line => line.Level == LogLevel.Error && line.Text == $"The shell package is refused: {refusal}.");
            Assert.Contains(log, line => line.Level == LogLevel.Error && line.Text.StartsWith("The new shell is refused: ", StringComparison.Ordinal));
            Assert.Equal("The new version cannot be installed. Please try again later.", Message(run));
        }
    }

    [Fact]
    public void A_failed_download_says_so_and_the_button_tries_again()
    {
        UseFeed("shell/");
        app.PublishManifest(["a.bin:1"], mver: "1.0.1");
        using var run = app.Launch().RunToEnd();

        Press(run);
        updater.Fail(new HttpRequestException("Connection refused (127.0.0.1:9)"));
        run.StepUntil(() => Message(run).StartsWith("The new version cannot", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Level == LogLevel.Error && line.Text == "The new shell is refused: Connection refused (127.0.0.1:9). This shell runs on.");
        // The updater reports 40 before its failure surfaces, so an empty bar means the failure
        // reset it.
        Assert.Equal(0f, run.Preload.pro.FillAmount);

        // The old task source has already failed and would end the second update at once; it has
        // to be replaced before the button is pressed again.
        updater.Restart();
        Press(run);
        run.StepUntil(() => Message(run) == "Downloading the new version ... 40%");
        Assert.Equal(2, updater.Calls);
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void With_an_update_key_a_statement_without_its_signature_stops_the_update_before_any_package()
    {
        SignedLaunch(ShellReleaseStatement.ToJson([]));
        // Overwrites the signature SignedLaunch has just written, so it has to come after that
        // call. The statement itself stays as it was.
        File.WriteAllBytes(Path.Combine(FeedFolder, ShellReleaseStatement.SignatureFileName), new byte[64]);
        using var run = app.Launch().RunToEnd();

        Press(run);
        run.StepUntil(() => Message(run).StartsWith("The new version cannot", StringComparison.Ordinal));

        // UpdateAsync stores the feed before it judges anything, so null shows that the updater
        // was not called at all.
        Assert.Null(updater.Feed);
        Assert.Contains(log, line => line.Level == LogLevel.Error && line.Text.Contains("\"shell-release.json.sig\" is not an update key's signature", StringComparison.Ordinal));
        Assert.False(Application.IsQuitting);
    }

    /// <summary>
    /// A name is joined to the download root whether or not it begins with a slash, and the result
    /// ends in exactly one. A full URL is taken in place of the root; its scheme is recognised in
    /// upper case too and kept as written.
    /// </summary>
    [Theory]
    [InlineData("shell", "http://host/020001/down/android/shell/")]
    [InlineData("/shell/1.0/", "http://host/020001/down/android/shell/1.0/")]
    [InlineData("https://cdn.example/feed", "https://cdn.example/feed/")]
    [InlineData("HTTP://cdn.example/feed/", "HTTP://cdn.example/feed/")]
    public void The_feed_is_a_url_or_a_path_below_the_download_root(string setting, string feed) =>
        Assert.Equal(feed, Preload.ShellFeedUrl(setting, "http://host/020001/down/android/"));

    private void UseFeed(string setting)
    {
        Preload.ShellUpdater = updater;
        Preload.ShellFeedSetting = setting;
    }

    // A build with an update key: the manifest and the feed's statement signed by it.
    private void SignedLaunch(byte[] statement)
    {
        // Despite the name, nothing is launched here: this only prepares the settings and the
        // served files, and the caller launches afterwards.
        UseFeed("shell/");
        // The launcher gets the public half; the private half signs both the packed release and
        // the feed's statement.
        UpdateKeys.Text = key.PublicKeyBase64;
        Pack.Packer.Run(new PackOptions
        {
            Assembly = LaunchEnvironment.GameAssembly,
            OutputRoot = app.DownloadRoot,
            StreamingAssets = Path.Combine(app.Root, "packaged"),
            Region = app.Region,
            AppVersion = "1.0.1",
            SigningKey = key.PemPath,
        });
        File.WriteAllBytes(Path.Combine(FeedFolder, ShellReleaseStatement.FileName), statement);
        // Signs the same array that was written above, since the signature holds only for those
        // exact bytes.
        File.WriteAllBytes(Path.Combine(FeedFolder, ShellReleaseStatement.SignatureFileName), ManifestSigner.Sign(key.PemPath, statement));
    }

    private static void Press(LaunchRun run)
    {
        // OnClick can be invoked on a hidden dialog as well, so the test first makes sure the
        // player could see it.
        Assert.True(run.Preload.pnup.ActiveSelf);
        // Calls the click handler directly, without pointer or key input. The update it starts
        // goes on while the caller steps the run.
        run.Preload.pnup.Find("dlg/btup")!.GetComponent<Engine.UI.Widgets.Button>()!.OnClick.Invoke();
    }

    private static string Message(LaunchRun run) => run.Preload.pnup.Find("dlg/Text")!.GetComponent<Label>()!.Text;

    private void Record(LogLevel level, string text)
    {
        lock (log) log.Add((level, text));
    }

    /// <summary>An updater that offers the packages it is given, reports 40% and ends (or fails) when the test says so.</summary>
    private sealed class ScriptedUpdater : IShellUpdater
    {
        /// <summary>
        /// Continuations run asynchronously, so that Finish and Fail return to the test instead of
        /// running the waiting launcher code inside the call.
        /// </summary>
        private TaskCompletionSource<ShellUpdateResult> finish = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public IReadOnlyList<ShellPackageFile> Offer { get; set; } = [];

        public string? Feed { get; private set; }

        /// <summary>
        /// Null means not asked yet, which the tests wait on; true or false is the launcher's
        /// answer about Offer.
        /// </summary>
        public bool? Judged { get; private set; }

        public int Calls { get; private set; }

        /// <summary>
        /// The Try form ignores a second ending, where SetResult would throw.
        /// </summary>
        public void Finish(ShellUpdateResult result) => finish.TrySetResult(result);

        public void Fail(Exception failure) => finish.TrySetException(failure);

        /// <summary>The next update waits for the test again.</summary>
        public void Restart() => finish = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Records the call first, then asks for the verdict, and only then reports progress. A
        /// refused offer therefore shows no progress and never waits for the test.
        /// </summary>
        public async Task<ShellUpdateResult> UpdateAsync(string feed, Func<IReadOnlyList<ShellPackageFile>, bool> trusted, Action<int> progress, CancellationToken cancellation)
        {
            Calls++;
            Feed = feed;
            Judged = trusted(Offer);
            if (Judged == false) return ShellUpdateResult.Refused;
            progress(40);
            // Bounded to 30 seconds, so a test that forgets to end the update gets a
            // TimeoutException rather than an endless wait.
            return await finish.Task.WaitAsync(TimeSpan.FromSeconds(30), cancellation);
        }
    }
}
