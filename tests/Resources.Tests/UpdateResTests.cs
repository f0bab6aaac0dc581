/*
 * Walks the unsigned update from the manifest request to the start of the game, with a real server
 * and a clock that the tests step. A test publishes files and a manifest, may seed the cache with
 * a local manifest, then runs the launch to its end or stops at a given status to change what is
 * served. The outcome is read from the status texts, the requests, the `Preload` counters and the
 * cache folder. Several tests launch twice over one environment, since the second launch depends
 * on the manifest the first one wrote.
 */
namespace Resources.Tests;

/// <summary>
/// The launches write static state such as `ZANDREL.Version` and `Preload.mpmin`. xUnit runs the
/// classes of one collection one after another, so they do not disturb each other's values.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class UpdateResTests : IDisposable
{
    private const string Loading = "Loading the game ...";
    private readonly LaunchEnvironment app = new();

    public void Dispose() => app.Dispose();

    private void PublishThree()
    {
        app.PublishGame();
        app.Publish("ab/ui.ab", "bundle");
        app.Publish("cfg.txt", "config");
        // The suffixes m1 to m3 do not have the form of an MD5. They serve as plain version marks,
        // and the files are accepted without a digest check.
        app.PublishManifest(["game.dat:m1", "ab/ui.ab:m2", "cfg.txt:m3"]);
    }

    [Fact]
    public void The_first_launch_without_an_archive_downloads_every_file_and_writes_the_local_manifest()
    {
        PublishThree();
        using var run = app.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.True(run.GameStarted);
        Assert.Equal(LaunchEnvironment.EncryptedGame(), File.ReadAllBytes(run.Preload.dllpath));
        // Files are fetched one by one in the order of the manifest.
        Assert.Equal(["game.dat", "ab/ui.ab", "cfg.txt"], app.FileRequests());
        // Each file begins with "---" in place of a speed, even the second and third: the speed of
        // the file before is not carried over.
        var starts = run.Texts.Where(t => t.EndsWith(", 0%, ---", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["Downloading game resources ...  1/3, 0%, ---", "Downloading game resources ...  2/3, 0%, ---", "Downloading game resources ...  3/3, 0%, ---"],
            starts);
        foreach (var n in new[] { 1, 2, 3 })
        {
            Assert.Contains(run.Texts, t => t.StartsWith($"Downloading game resources ...  {n}/3, 100%, ", StringComparison.Ordinal) && t.EndsWith("/s", StringComparison.Ordinal));
        }
        Assert.Equal(["Check the resoures file ...", "Unzip the local file ...", "Checking game resources ..."], run.Texts.Take(3));
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal(1f, run.Preload.pro.FillAmount);
        // The counters compare files to fetch with files that arrived. Equal numbers are what a
        // complete update looks like; a refused name leaves the second one behind.
        Assert.Equal((3, 3), (run.Preload.downcount, run.Preload.downcomplete));

        var local = app.LocalManifest()!;
        Assert.Equal(["game.dat:m1", "ab/ui.ab:m2", "cfg.txt:m3"], local.filelist);
        Assert.Equal(3, local.filecount);
        // The local manifest keeps the versions and the date of the remote one, but its url is
        // empty.
        Assert.Equal("", local.url);
        Assert.Equal(("1.0.0", "7.1", "7.2", "2025-03-14"), (local.mver, local.ver, local.dver, local.date));
        Assert.Equal(("7.1", "7.2"), (ZANDREL.Version.resver, ZANDREL.Version.dver));
        Assert.Equal("bundle", app.CachedText("ab/ui.ab"));
        var written = File.ReadAllBytes(Path.Combine(app.CachePath, "info.txt"));
        // An opening brace as the very first byte rules out a byte order mark. The file ends in a
        // newline, and no info.txt.tmp is left beside it.
        Assert.Equal((byte)'{', written[0]);
        Assert.Equal((byte)'\n', written[^1]);
        Assert.False(File.Exists(Path.Combine(app.CachePath, "info.txt.tmp")));
    }

    [Fact]
    public void A_second_launch_with_an_unchanged_manifest_downloads_nothing()
    {
        PublishThree();
        // The empty block runs the first launch and disposes it, so the second one starts with
        // nothing but the files on disk.
        using (app.Launch().RunToEnd())
        {
        }
        var before = File.ReadAllText(Path.Combine(app.CachePath, "info.txt"));
        app.Requests.Clear();

        using var second = app.Launch().RunToEnd();

        Assert.Empty(app.FileRequests());
        Assert.True(second.GameStarted);
        // Compared with a first launch, the unzip step is missing and no download text appears.
        // The list is compared whole, so an extra status would fail the test.
        Assert.Equal(["Check the resoures file ...", "Checking game resources ...", Loading], second.Texts);
        Assert.Equal(before, File.ReadAllText(Path.Combine(app.CachePath, "info.txt")));
        Assert.Equal((0, 0), (second.Preload.downcount, second.Preload.downcomplete));
    }

    [Fact]
    public void A_changed_suffix_downloads_exactly_that_file_again()
    {
        PublishThree();
        using (app.Launch().RunToEnd())
        {
        }
        app.Requests.Clear();
        app.Publish("ab/ui.ab", "bundle v2");
        // Only the suffix of ab/ui.ab differs from the local manifest, m2b against m2, and that
        // alone decides that the file is fetched.
        app.PublishManifest(["game.dat:m1", "ab/ui.ab:m2b", "cfg.txt:m3"]);

        using var run = app.Launch().RunToEnd();

        Assert.Equal(["ab/ui.ab"], app.FileRequests());
        Assert.Contains("Downloading game resources ...  1/1, 0%, ---", run.Texts);
        Assert.Equal("bundle v2", app.CachedText("ab/ui.ab"));
        // Unchanged entries first, in local order, then the downloaded ones.
        Assert.Equal(["game.dat:m1", "cfg.txt:m3", "ab/ui.ab:m2b"], app.LocalManifest()!.filelist);
    }

    [Fact]
    public void A_remote_entry_listed_twice_counts_once_as_current_and_is_fetched_for_the_second()
    {
        app.Publish("a.bin", "a");
        app.PublishManifest(["a.bin:1", "a.bin:1"]);
        // The local manifest has the entry once and the remote one twice. The local entry is used
        // up by the first match, so the second finds none and is downloaded, though the file is
        // already there.
        app.SeedLocalManifest("a.bin:1");
        File.WriteAllText(Path.Combine(app.CachePath, "a.bin"), "a");

        using var run = app.Launch().RunToEnd();

        Assert.Equal(["a.bin"], app.FileRequests());
        Assert.Equal((1, 1), (run.Preload.downcount, run.Preload.downcomplete));
        var local = app.LocalManifest()!;
        // The kept entry and the downloaded one are both written, so the next launch finds two
        // entries for two.
        Assert.Equal(["a.bin:1", "a.bin:1"], local.filelist);
        Assert.Equal(2, local.filecount);
    }

    [Fact]
    public void A_local_entry_the_remote_list_dropped_leaves_the_manifest_and_its_file_is_removed()
    {
        app.PublishManifest(["a.bin:1"]);
        // Both local files exist, but the remote list names just a.bin. The update drops old.bin
        // from the manifest and from the disk without sending a file request.
        app.SeedLocalManifest("a.bin:1", "old.bin:9");
        File.WriteAllText(Path.Combine(app.CachePath, "a.bin"), "a");
        File.WriteAllText(Path.Combine(app.CachePath, "old.bin"), "old");

        using var run = app.Launch().RunToEnd();

        Assert.Empty(app.FileRequests());
        Assert.Equal(["a.bin:1"], app.LocalManifest()!.filelist);
        Assert.Equal(1, app.LocalManifest()!.filecount);
        Assert.False(File.Exists(Path.Combine(app.CachePath, "old.bin")));
        Assert.Equal("a", app.CachedText("a.bin"));
        Assert.Equal(Loading, run.LastStatus);
    }

    [Fact]
    public void A_newer_app_version_shows_the_dialog_whose_button_opens_the_download_page()
    {
        app.PublishManifest(["a.bin:1"], mver: "1.0.1", url: "https://store.example/zandrel");

        using var run = app.Launch().RunToEnd();

        var dialog = run.Preload.pnup;
        Assert.True(dialog.ActiveSelf);
        // The dialog is the last child of its parent, behind no sibling in the order.
        Assert.Equal(dialog.Parent!.ChildCount - 1, dialog.SiblingIndex);
        Assert.Equal("find new version 1.0.1", dialog.Find("dlg/Text")!.GetComponent<Engine.UI.Text.Label>()!.Text);
        // The run ends here with the status still at the check: while the dialog is up, no file is
        // fetched and no local manifest is written.
        Assert.Equal("Checking game resources ...", run.LastStatus);
        Assert.Empty(app.FileRequests());
        Assert.Null(app.LocalManifest());

        var button = dialog.Find("dlg/btup")!.GetComponent<Engine.UI.Widgets.Button>()!;
        // Two clicks open the page twice, so the button stays usable when the player comes back
        // from the browser.
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        // The address is the manifest's url with the game's version text added as the "grid"
        // parameter.
        var page = new Uri("https://store.example/zandrel?grid=" + ZANDREL.Version.Versubstr);
        Assert.Equal([page, page], app.OpenedUrls);
    }

    [Theory]
    [InlineData("1.0.0")]
    [InlineData("0.9")]
    [InlineData("1.0")]
    [InlineData("not a version")]
    public void An_equal_older_or_uncomparable_app_version_goes_on_to_the_files(string mver)
    {
        // For each of these versions the launch leaves the dialog hidden and fetches the file. A
        // text that cannot be compared therefore does not block the update.
        app.Publish("a.bin", "a");
        app.PublishManifest(["a.bin:1"], mver: mver);

        using var run = app.Launch().RunToEnd();

        Assert.False(run.Preload.pnup.ActiveSelf);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal(["a.bin"], app.FileRequests());
    }

    [Fact]
    public void Failed_manifest_requests_are_retried_every_second_until_one_arrives()
    {
        app.Publish("a.bin", "a");
        // No manifest has been published yet, so the requests fail. It is added after the third
        // failure, and the fourth request finds it.
        using var run = app.Launch().StepUntilStatus("Net connect failed, retry 3 times ...");
        app.PublishManifest(["a.bin:1"]);
        run.RunToEnd();

        var failures = run.Statuses.Where(s => s.Text.StartsWith("Net connect failed", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Net connect failed, retry 1 times ...", "Net connect failed, retry 2 times ...", "Net connect failed, retry 3 times ..."], failures.Select(f => f.Text));
        // Real requests take real time, in which the manual clock keeps stepping: failures are at least a second apart,
        // and each retry asks again exactly one second (ten 0.1 s frames, within a frame of rounding) after the failure.
        for (var i = 1; i < failures.Count; i++) Assert.True(failures[i].Time - failures[i - 1].Time >= 0.99);
        var checks = run.Statuses.Where(s => s.Text == "Checking game resources ...").Select(s => s.Time).ToList();
        // One check for the first request and one for each of the three retries.
        Assert.Equal(4, checks.Count);
        // Entry i + 1 is the check that follows failure i. The upper limit leaves one frame of 0.1
        // s plus rounding above the one second wait.
        for (var i = 0; i < failures.Count; i++) Assert.InRange(checks[i + 1] - failures[i].Time, 0.99, 1.11);
        Assert.Equal(Loading, run.LastStatus);
    }

    [Fact]
    public void A_file_that_fails_twice_is_retried_until_it_arrives()
    {
        app.PublishManifest(["late.bin:1"]);
        // The manifest names a file that the server does not have until two attempts have failed.
        using var run = app.Launch().StepUntilStatus("Downloading game resources ...  1/1, failed. Retry 2 times...");
        app.Publish("late.bin", "finally");
        run.RunToEnd();

        var texts = run.Texts.Where(t => t.StartsWith("Downloading", StringComparison.Ordinal)).ToList();
        var attempts = texts.Where(t => t.Contains(", 0%, ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, attempts.Count);
        Assert.Equal("Downloading game resources ...  1/1, 0%, ---", attempts[0]);
        // Every attempt starts with the speed text last shown by the attempt before it.
        var lastSpeed = "---";
        foreach (var text in texts)
        {
            if (text.Contains(", 0%, ", StringComparison.Ordinal)) Assert.EndsWith(", 0%, " + lastSpeed, text);
            else if (text.EndsWith("/s", StringComparison.Ordinal)) lastSpeed = text[(text.LastIndexOf(", ", StringComparison.Ordinal) + 2)..];
        }
        Assert.Equal(
            ["Downloading game resources ...  1/1, failed. Retry 1 times...", "Downloading game resources ...  1/1, failed. Retry 2 times..."],
            texts.Where(t => t.Contains("failed", StringComparison.Ordinal)));
        Assert.StartsWith("Downloading game resources ...  1/1, 100%, ", texts[^1]);
        Assert.Equal("finally", app.CachedText("late.bin"));
        Assert.Equal(Loading, run.LastStatus);
    }

    [Fact]
    public void A_file_that_does_not_match_its_md5_suffix_is_removed_and_fetched_again_until_it_does()
    {
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("the real content"u8));
        app.Publish("data.bin", "altered on the way");
        app.PublishManifest([$"data.bin:{digest}"]);
        using var run = app.Launch().StepUntilStatus("Downloading game resources ...  1/1, failed. Retry 1 times...");
        // By the time the failure is shown, the rejected file is already gone from the cache, so
        // altered content does not stay there during the wait.
        Assert.False(File.Exists(Path.Combine(app.CachePath, "data.bin")));

        app.Publish("data.bin", "the real content");
        run.RunToEnd();
        Assert.Equal("the real content", app.CachedText("data.bin"));
        // This suffix is a real digest, and the entry goes into the local manifest once the
        // content matches it.
        Assert.Equal([$"data.bin:{digest}"], app.LocalManifest()!.filelist);
        Assert.Equal(Loading, run.LastStatus);
    }

    [Fact]
    public void A_name_that_leaves_the_cache_is_never_fetched_and_ends_in_the_remote_file_error()
    {
        app.Publish("a.bin", "a");
        // "../x" and "b/../../z" both climb one level above the cache, the second by way of a
        // subfolder, and "/etc/y" is an absolute path. The good a.bin stands between them to show
        // that a refused name does not stop the others.
        app.PublishManifest(["../x:1", "a.bin:1", "/etc/y:1", "b/../../z:1"]);

        using var run = app.Launch().RunToEnd();

        Assert.Equal("The remote file error, quit app and reload again", run.LastStatus);
        Assert.Equal(["a.bin"], app.FileRequests());
        // Four entries count as wanted and one arrived. This gap is what ends the launch in the
        // remote file error.
        Assert.Equal((4, 1), (run.Preload.downcount, run.Preload.downcomplete));
        Assert.False(File.Exists(Path.Combine(app.DataPath, "x")));
        Assert.False(File.Exists(Path.Combine(app.DataPath, "z")));
        // Without a local manifest the update does not count as done, although a.bin itself stays
        // in the cache.
        Assert.Null(app.LocalManifest());
        Assert.Equal("a", app.CachedText("a.bin"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    [InlineData("{\"ver\": true}")]
    [InlineData("{\"filelist\": [\"a.bin:1\", {}]}")]
    public void A_manifest_that_is_not_a_json_object_ends_the_update(string text)
    {
        // The cases fail in different ways: blank text, an array, text that is no JSON, and two
        // objects with a member of the wrong kind. Each one ends in the final message, whereas a
        // failed request would be retried.
        File.WriteAllText(Path.Combine(app.PlatformFolder, "info.txt"), text);

        using var run = app.Launch().RunToEnd();

        Assert.Equal("Net connect failed, quit app and reload again", run.LastStatus);
        Assert.Null(app.LocalManifest());
    }

    [Fact]
    public void Numbers_where_texts_are_expected_and_members_nobody_reads_are_a_good_manifest()
    {
        app.Publish("a.bin", "a");
        // Numbers stand where texts are expected, "filecount" is a text that disagrees with the
        // list, and "cdn" is a member the launch has no use for.
        File.WriteAllText(Path.Combine(app.PlatformFolder, "info.txt"),
            "{\"mver\":1,\"ver\":7.1,\"dver\":20250314,\"filecount\":\"3\",\"cdn\":{\"region\":[\"eu\"]},\"filelist\":[\"a.bin:1\"]}");

        using var run = app.Launch().RunToEnd();

        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal(("7.1", "20250314"), (ZANDREL.Version.resver, ZANDREL.Version.dver));
        var written = File.ReadAllText(Path.Combine(app.CachePath, "info.txt"));
        // Numbers come back as texts with their digits kept, so 7.1 becomes "7.1". The count is 1,
        // taken from the list and not from the "3" that was sent. The url and the missing date are
        // written as empty texts, and "cdn" is dropped.
        Assert.Equal("{\"mver\":\"1\",\"url\":\"\",\"ver\":\"7.1\",\"dver\":\"20250314\",\"filecount\":1,\"date\":\"\",\"filelist\":[\"a.bin:1\"]}\n", written);
    }

    [Fact]
    public void The_local_manifest_is_utf8_text_without_escapes()
    {
        app.Publish("ui/中文.ab", "bundle");
        app.PublishManifest(["ui/中文.ab:1"], url: "https://store.example/?a=1&b=2");
        // Edits the manifest after it was published, to give the date Chinese characters, signs
        // that JSON writers often escape, and an emoji that takes two UTF-16 units.
        File.WriteAllText(Path.Combine(app.PlatformFolder, "info.txt"),
            File.ReadAllText(Path.Combine(app.PlatformFolder, "info.txt")).Replace("2025-03-14", "2025年3月14日 <+'> 👍", StringComparison.Ordinal));

        using var run = app.Launch().RunToEnd();

        Assert.Equal(Loading, run.LastStatus);
        // Decodes the raw bytes as UTF-8, so a file written in another encoding would not yield
        // the expected characters.
        var written = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(app.CachePath, "info.txt")));
        Assert.Contains("\"date\":\"2025年3月14日 <+'> 👍\"", written, StringComparison.Ordinal);
        Assert.Contains("\"ui/中文.ab:1\"", written, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u", written, StringComparison.Ordinal);
    }

    [Fact]
    public void The_manifest_request_carries_a_minute_time_stamp_and_file_requests_none()
    {
        app.Publish("a b.bin", "spaced");
        app.PublishManifest(["a b.bin:1"]);
        // The launch may run across the turn of a minute. Reading the clock before and after gives
        // the two stamps that are acceptable.
        var before = DateTime.Now;

        using (app.Launch().RunToEnd())
        {
        }

        var after = DateTime.Now;
        var paths = app.Requests.Select(line => line.Split(' ')[1]).ToList();
        var manifest = Assert.Single(paths, p => p.Contains("info.txt", StringComparison.Ordinal));
        // Adding 3 skips "?t=" itself and leaves just the digits.
        var stamp = manifest[(manifest.IndexOf("?t=", StringComparison.Ordinal) + 3)..];
        Assert.Contains(stamp, new[] { before.ToString("yyyyMMddHHmm"), after.ToString("yyyyMMddHHmm") });
        Assert.Equal($"/{app.Region}/down/android/info.txt?t={stamp}", manifest);
        // File requests go out without a query here. The manifest alone carries one, which makes
        // its address change from minute to minute.
        Assert.DoesNotContain(paths, p => p.Contains('?', StringComparison.Ordinal) && !p.Contains("info.txt", StringComparison.Ordinal));
        Assert.Equal("spaced", app.CachedText("a b.bin"));
    }

    [Fact]
    public void Empty_files_arrive_and_a_rate_never_above_zero_leaves_the_lowest_rate_untouched()
    {
        // An empty file gives no bytes to measure, so its download never yields a rate above zero.
        app.Publish("empty1.bin", "");
        app.Publish("empty2.bin", "");
        app.PublishManifest(["empty1.bin:0", "empty2.bin:0"]);

        using var run = app.Launch().RunToEnd();

        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal(0, new FileInfo(Path.Combine(app.CachePath, "empty2.bin")).Length);
        // The lowest rate keeps its start value, the largest ulong, and the highest stays 0. Had
        // the zero rate been counted, the lowest would have dropped to 0.
        Assert.Equal(ulong.MaxValue, Preload.mpmin);
        Assert.Equal(0UL, Preload.mpmax);
    }
}
