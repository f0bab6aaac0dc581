using Engine.App;
using static Resources.Tests.PythonZip;
using Zandrel.Launch.Download;

namespace Resources.Tests;

[Collection(ProcessWide.Name)]
public sealed class LocalPackageTests : IDisposable
{
    private readonly LaunchEnvironment app = new();
    private readonly List<(LogLevel Level, string Text)> log = [];

    public LocalPackageTests() => Log.MessageLogged += Record;

    /// <summary>
    /// The event is static and would keep this instance subscribed after its test, so the handler
    /// is removed first; lines logged while the app is torn down are not recorded.
    /// </summary>
    public void Dispose()
    {
        Log.MessageLogged -= Record;
        app.Dispose();
    }

    private void Record(LogLevel level, string text)
    {
        // A List cannot take adds from several threads at once, so lines are added one at a time.
        lock (log) log.Add((level, text));
    }

    private string Archive => Path.Combine(app.StreamingAssets, "res.zip");

    /// <summary>
    /// The count is taken from the entries so that it agrees with the list; the closing line break
    /// matches what SeedLocalManifest writes.
    /// </summary>
    private static Entry Manifest(params string[] entries) =>
        new("info.txt", new ResInfo { mver = "1.0.0", ver = "1", dver = "1", filelist = [.. entries], filecount = entries.Length }.ToJson() + "\n");

    [Fact]
    public void The_first_launch_unpacks_the_packaged_archive_and_downloads_only_what_it_lacks()
    {
        Create(Archive,
            Manifest("game.dat:g1", "a/b/c.bin:1", "empty.txt:1", "keep.txt:1"),
            new Entry("game.dat", LaunchEnvironment.EncryptedGame()),
            new Entry("a/b/c.bin", "deep"),
            Entry.Directory("d/"),
            new Entry("empty.txt", ""),
            new Entry("keep.txt", "packaged", "store"));
        Directory.CreateDirectory(app.CachePath);
        File.WriteAllText(Path.Combine(app.CachePath, "keep.txt"), "an older and longer content");
        app.Publish("new.bin", "fresh");
        app.PublishManifest(["game.dat:g1", "a/b/c.bin:1", "empty.txt:1", "keep.txt:1", "new.bin:1"]);

        using var run = app.Launch().StepUntilStatus("Checking game resources ...");
        Assert.True(Directory.Exists(Path.Combine(app.CachePath, "d")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(app.CachePath, "d")));
        run.RunToEnd();

        Assert.Empty(run.Errors);
        Assert.True(run.GameStarted);
        Assert.Equal(
            ["Check the resoures file ...", "Unzip the local file ...", "Unzip the local file, pre load game ...", "Checking game resources ..."],
            run.Texts.Take(4));
        Assert.Equal("deep", app.CachedText("a/b/c.bin"));
        // The completed update removes what no manifest lists, the empty directory included.
        Assert.False(Directory.Exists(Path.Combine(app.CachePath, "d")));
        Assert.Equal("", app.CachedText("empty.txt"));
        Assert.Equal("packaged", app.CachedText("keep.txt"));
        // The copy is removed once it is unpacked; the packaged archive stays.
        Assert.False(File.Exists(Path.Combine(app.CachePath, "res.zip")));
        Assert.True(File.Exists(Archive));
        Assert.Equal(["new.bin"], app.FileRequests());
        Assert.Equal(["game.dat:g1", "a/b/c.bin:1", "empty.txt:1", "keep.txt:1", "new.bin:1"], app.LocalManifest()!.filelist);
        Assert.Contains((LogLevel.Info, "解压完成！"), log);
    }

    [Fact]
    public void The_manifest_check_starts_in_the_frame_the_unpacking_is_seen_to_end()
    {
        Create(Archive, Manifest("a.bin:1"), new Entry("a.bin", "packaged"));
        app.PublishManifest(["a.bin:1"]);
        var copy = Path.Combine(app.CachePath, "res.zip");

        // The routine removes its copy in the frame it sees the unpacking end; no frame goes by before the update goes on.
        using var run = app.Launch().StepUntil(() => File.Exists(Path.Combine(app.CachePath, "info.txt")) && !File.Exists(copy));

        Assert.Equal("Checking game resources ...", run.LastStatus);
    }

    [Fact]
    public void A_link_where_the_copy_goes_is_replaced_and_what_it_points_to_is_left_alone()
    {
        Create(Archive, Manifest("a.bin:1"), new Entry("a.bin", "packaged"));
        app.PublishManifest(["a.bin:1"]);
        var outside = Path.Combine(app.Root, "outside.bin");
        File.WriteAllText(outside, "not the cache's");
        Directory.CreateDirectory(app.CachePath);
        File.CreateSymbolicLink(Path.Combine(app.CachePath, "res.zip"), outside);

        using var run = app.Launch().RunToEnd();

        Assert.Equal("not the cache's", File.ReadAllText(outside));
        Assert.Equal("packaged", app.CachedText("a.bin"));
        Assert.False(File.Exists(Path.Combine(app.CachePath, "res.zip")));
        Assert.Empty(app.FileRequests());
    }

    [Fact]
    public void A_packaged_archive_over_the_file_cap_is_said_in_one_line_and_the_update_fetches_everything()
    {
        var fileMax = ResourceLimits.FileMaxBytes;
        try
        {
            Create(Archive, Manifest("a.bin:1"), new Entry("a.bin", new string('a', 20_000), "store"));
            ResourceLimits.FileMaxBytes = 10_000;
            app.Publish("a.bin", "served");
            app.PublishManifest(["a.bin:1"]);

            using var run = app.Launch().RunToEnd();

            var line = Assert.Single(log, l => l.Level >= LogLevel.Warning && l.Text.Contains("res.zip", StringComparison.Ordinal));
            Assert.Contains("is not unpacked", line.Text, StringComparison.Ordinal);
            Assert.Contains("10,000 bytes", line.Text, StringComparison.Ordinal);
            Assert.Equal(["a.bin"], app.FileRequests());
            Assert.Equal("Loading the game ...", run.LastStatus);
        }
        finally
        {
            ResourceLimits.FileMaxBytes = fileMax;
        }
    }

    [Fact]
    public void Entries_whose_path_leaves_the_cache_are_refused_and_the_rest_is_unpacked()
    {
        var outside = Path.Combine(app.Root, "abs.txt");
        Create(Archive,
            new Entry("../evil.txt", "x"),
            new Entry(outside, "x"),
            new Entry("a/../../evil2.txt", "x"),
            new Entry("..\\evil3.txt", "x"),
            new Entry("ok/fine.txt", "fine"));
        app.PublishManifest([]);

        using var run = app.Launch().StepUntilStatus("Checking game resources ...");
        Assert.Equal("fine", app.CachedText("ok/fine.txt"));
        run.RunToEnd();

        Assert.False(File.Exists(outside));
        Assert.Empty(Directory.EnumerateFiles(app.Root, "evil*", SearchOption.AllDirectories));
        var refusals = log.Where(l => l.Level == LogLevel.Error && l.Text.StartsWith("Refused the archive entry", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, refusals.Count);
        Assert.Contains(refusals, r => r.Text.Contains("\"../evil.txt\"", StringComparison.Ordinal));
        Assert.Equal("Loading the game ...", run.LastStatus);
    }

    [Fact]
    public void An_entry_that_cannot_be_unpacked_ends_the_routine_leaving_nothing_of_the_archive_and_the_update_goes_on()
    {
        Create(Archive,
            Manifest("good.bin:1", "bad.bin:1"),
            new Entry("good.bin", "good"),
            new Entry("bad.bin", "needs a codec the reader lacks", "bzip2"));
        app.Publish("good.bin", "good");
        app.Publish("bad.bin", "bad from the server");
        app.PublishManifest(["good.bin:1", "bad.bin:1"]);

        using var run = app.Launch().StepUntilStatus("Checking game resources ...");

        // The manifest comes last, so an unpacking failure never leaves one listing what never arrived;
        // the files written before the failure are removed again, as no manifest lists them.
        Assert.Null(app.LocalManifest());
        Assert.False(File.Exists(Path.Combine(app.CachePath, "good.bin")));
        Assert.IsType<InvalidDataException>(Assert.Single(run.Errors));

        run.RunToEnd();
        Assert.Equal(["good.bin", "bad.bin"], app.FileRequests());
        Assert.Equal("bad from the server", app.CachedText("bad.bin"));
        Assert.Equal("Loading the game ...", run.LastStatus);
    }

    [Fact]
    public void An_archive_without_a_manifest_is_unpacked_again_until_an_update_completes()
    {
        Create(Archive, new Entry("a.bin", "packaged"));
        // This text is no manifest, so the first update fails and leaves no local manifest behind.
        File.WriteAllText(Path.Combine(app.PlatformFolder, "info.txt"), "broken");

        using (var first = app.Launch().RunToEnd())
        {
            Assert.Equal("Net connect failed, quit app and reload again", first.LastStatus);
        }
        File.WriteAllText(Path.Combine(app.CachePath, "a.bin"), "changed locally");
        app.PublishManifest(["a.bin:1"]);
        app.Publish("a.bin", "served");

        // The second launch unpacks the archive again, and the download then replaces a.bin, so
        // "served" is what remains.
        using var second = app.Launch().RunToEnd();

        Assert.Contains("Unzip the local file, pre load game ...", second.Texts);
        Assert.Equal("served", app.CachedText("a.bin"));
        Assert.Equal(["a.bin:1"], app.LocalManifest()!.filelist);
    }

    [Fact]
    public void A_seeded_cache_requests_nothing_from_the_packaged_archive()
    {
        Create(Archive, new Entry("a.bin", "packaged"));
        // Even a local manifest with an empty file list is enough to skip the unpacking.
        app.SeedLocalManifest();
        app.PublishManifest([]);

        using var run = app.Launch().RunToEnd();

        Assert.Equal(["Check the resoures file ...", "Checking game resources ...", "Loading the game ..."], run.Texts);
        Assert.False(File.Exists(Path.Combine(app.CachePath, "res.zip")));
        Assert.False(File.Exists(Path.Combine(app.CachePath, "a.bin")));
    }

    [Fact]
    public void A_missing_archive_is_an_error_line_and_nothing_is_unpacked()
    {
        app.PublishManifest([]);
        using var run = app.Launch().RunToEnd();
        var missing = Path.Combine(app.Root, "none.zip");

        // Called directly with a path that does not exist, after the launch has ended, to get the
        // error line that names the path.
        run.Preload.UnZipFile(missing, app.CachePath);

        Assert.Contains((LogLevel.Error, "没有此文件路径：" + missing), log);
        // The launch had no packaged archive either, so it goes from this status straight to the
        // check, without the "pre load game" status.
        Assert.Equal("Unzip the local file ...", run.Texts.ElementAt(1));
        Assert.Equal("Checking game resources ...", run.Texts.ElementAt(2));
    }
}
