using Engine.App;
using Pack;
using static Resources.Tests.PythonZip;

namespace Resources.Tests;

/// <summary>A damaged cache or packaged archive is repaired by the next update, which then starts the game.</summary>
[Collection(ProcessWide.Name)]
public sealed class CacheRepairTests : IDisposable
{
    private const string Loading = "Loading the game ...";

    private readonly LaunchEnvironment app = new();
    private readonly List<(LogLevel Level, string Text)> log = [];

    /// <summary>
    /// MessageLogged is static and outlives this instance, so Dispose has to take the handler off
    /// again or later tests would still write to this list.
    /// </summary>
    public CacheRepairTests() => Log.MessageLogged += Record;

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        app.Dispose();
    }

    private string CachedGame => Path.Combine(app.CachePath, "game.dat");

    private string Archive => Path.Combine(app.StreamingAssets, "res.zip");

    private void Record(LogLevel level, string text)
    {
        // Messages may come from more than one thread, and a List does not bear concurrent adds.
        lock (log) log.Add((level, text));
    }

    /// <summary>
    /// Publishes the game for download. The returned manifest also goes into hand-made archives as
    /// info.txt, so that archive and server agree on the game's suffix.
    /// </summary>
    private PackResult PackRoot() => Pack.Packer.Run(new PackOptions
    {
        Assembly = LaunchEnvironment.GameAssembly,
        OutputRoot = app.DownloadRoot,
        StreamingAssets = Path.Combine(app.Root, "packaged"),
        Region = app.Region,
        AppVersion = "1.0.0",
        Date = "2025-03-14",
    });

    [Theory]
    [InlineData("deleted", false)]
    [InlineData("altered", false)]
    [InlineData("deleted", true)]
    [InlineData("altered", true)]
    public void A_deleted_or_altered_cached_game_is_fetched_again_and_the_game_starts(string damage, bool longLocalManifest)
    {
        PackRoot();
        using (var first = app.Launch().RunToEnd()) Assert.True(first.GameStarted);
        if (longLocalManifest)
        {
            // Long enough for the check to run on a worker while the manifest is fetched.
            var local = app.LocalManifest()!;
            local.date = new string('d', 70_000);
            File.WriteAllText(Path.Combine(app.CachePath, "info.txt"), local.ToJson() + "\n");
        }
        if (damage == "deleted") File.Delete(CachedGame);
        else Alter(CachedGame, at: 1000, count: 8);
        app.Requests.Clear();

        using var run = app.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.True(run.GameStarted);
        Assert.Equal(["game.dat"], app.FileRequests());
        Assert.Equal(LaunchEnvironment.EncryptedGame(), File.ReadAllBytes(CachedGame));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains($"\"game.dat\" ({(damage == "deleted" ? "missing" : "changed")})", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unchanged_cache_is_not_fetched_and_its_index_notes_every_checked_file()
    {
        PackRoot();
        // The first launch only fills the cache, so its body is empty.
        using (app.Launch().RunToEnd())
        {
        }
        app.Requests.Clear();

        using var run = app.Launch().RunToEnd();

        Assert.True(run.GameStarted);
        Assert.Empty(app.FileRequests());
        var index = File.ReadAllLines(Path.Combine(app.CachePath, "info.idx"));
        var line = Assert.Single(index);
        Assert.EndsWith("\tgame.dat", line);
        // The slice drops "game.dat:" and leaves the suffix: an entry "game.dat:abc" would have to
        // show up as "abc" in the index line.
        Assert.Contains(app.LocalManifest()!.filelist[0][(("game.dat:").Length)..], line);
    }

    [Fact]
    public void Game_code_that_fails_to_load_under_a_suffix_that_is_no_md5_is_dropped_so_the_next_launch_fetches_it()
    {
        // The suffix published here is not an MD5, so the altered file cannot be told from a good
        // one by its hash, and the damage shows only when the code is loaded.
        app.PublishManifest([app.PublishGame()]);
        using (app.Launch().RunToEnd())
        {
        }
        Alter(CachedGame, at: 0, count: 8);

        using (var broken = app.Launch().RunToEnd())
        {
            Assert.False(broken.GameStarted);
            Assert.Single(broken.Errors);
        }
        // Dropping the entry is what makes the next launch treat the file as absent and request it
        // again.
        Assert.Empty(app.LocalManifest()!.filelist);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.StartsWith("The game code \"game.dat\" cannot be loaded", StringComparison.Ordinal));
        app.Requests.Clear();

        using var run = app.Launch().RunToEnd();

        Assert.True(run.GameStarted);
        Assert.Equal(["game.dat"], app.FileRequests());
    }

    [Fact]
    public void A_first_launch_from_an_archive_with_a_flipped_byte_in_an_entry_starts_the_game_with_the_right_file()
    {
        var result = PackRoot();
        var game = LaunchEnvironment.EncryptedGame();
        // The entries are stored uncompressed, so the game's bytes appear unchanged in the archive
        // and can be searched for below.
        Create(Archive, new Entry("game.dat", game, "store"), new Entry("info.txt", result.Manifest.ToJson(), "store"));
        // One flipped byte in the entry's stored data, its CRC-32 left as it was.
        var archive = File.ReadAllBytes(Archive);
        // Looks up 64 bytes from the middle of the game to find their offset in the archive, well
        // away from the headers.
        var middle = archive.AsSpan().IndexOf(game.AsSpan(game.Length / 2, 64));
        archive[middle] ^= 0x40;
        File.WriteAllBytes(Archive, archive);

        using var run = app.Launch().RunToEnd();

        // The damage is reported as an error, yet the launch goes on and takes the game from the
        // server.
        var error = Assert.IsType<InvalidDataException>(Assert.Single(run.Errors));
        Assert.Equal("The archive entry \"game.dat\" is damaged: its CRC-32 does not match.", error.Message);
        Assert.True(run.GameStarted);
        Assert.Equal(["game.dat"], app.FileRequests());
        Assert.Equal(game, File.ReadAllBytes(CachedGame));
        Assert.False(File.Exists(Path.Combine(app.CachePath, "res.zip")));
    }

    [Fact]
    public void A_first_launch_from_an_archive_holding_the_game_twice_unpacks_nothing_and_starts_the_game_with_the_right_file()
    {
        var result = PackRoot();
        var game = LaunchEnvironment.EncryptedGame();
        // The good copy comes first, so the test would notice if the launch accepted either copy
        // instead of refusing the whole archive.
        Create(Archive, new Entry("game.dat", game), new Entry("game.dat", "the second, bad copy"), new Entry("info.txt", result.Manifest.ToJson()));

        using var run = app.Launch().RunToEnd();

        var error = Assert.IsType<InvalidDataException>(Assert.Single(run.Errors));
        Assert.StartsWith("The archive holds \"game.dat\" twice", error.Message);
        Assert.True(run.GameStarted);
        Assert.Equal(["game.dat"], app.FileRequests());
        Assert.Equal(game, File.ReadAllBytes(CachedGame));
    }

    [Fact]
    public void An_archive_manifest_never_lists_a_file_the_archive_did_not_deliver()
    {
        app.Publish("ghost.bin", "served");
        // Server and archive both list ghost.bin, but the archive holds no such entry. Trusting
        // its manifest would mark the file as present, and it would never be fetched.
        app.PublishManifest([app.PublishGame(), "ghost.bin:1"]);
        Create(Archive,
            new Entry("game.dat", LaunchEnvironment.EncryptedGame()),
            new Entry("info.txt", new ResInfo { mver = "1.0.0", filelist = ["game.dat:g1", "ghost.bin:1"], filecount = 2 }.ToJson()));

        // Stops after unpacking and before any download, when the local manifest shows only what
        // the archive delivered.
        using var run = app.Launch().StepUntilStatus("Checking game resources ...");
        Assert.Equal(["game.dat:g1"], app.LocalManifest()!.filelist);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains("lists 1 files the archive does not hold", StringComparison.Ordinal));

        run.RunToEnd();
        Assert.True(run.GameStarted);
        // The game has the same suffix g1 in both manifests, so only the ghost is requested.
        Assert.Equal(["ghost.bin"], app.FileRequests());
        Assert.Equal("served", app.CachedText("ghost.bin"));
    }

    [Fact]
    public void An_archive_declaring_more_than_the_free_space_is_not_unpacked_and_ends_in_the_no_write_text()
    {
        var names = Enumerable.Range(0, 1000).Select(i => $"big/{i}.bin").ToList();
        Create(Archive, [.. names.Select(name => new Entry(name, "x"))]);
        // Each entry holds one byte but declares almost 4.3 GB, about 4.3 TB in all. The value
        // stays one below uint.MaxValue, which in a ZIP size field means that the size stands in a
        // Zip64 record.
        ZipSizes.Declare(Archive, names, uint.MaxValue - 1);
        app.PublishManifest([]);

        using var run = app.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.Equal("The local resource file cannot be written. Please check the authorization and reload the game.", run.LastStatus);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.StartsWith("The packaged archive is not unpacked: ", StringComparison.Ordinal) && l.Text.Contains("bytes are free", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(app.CachePath, "big")));
        Assert.False(File.Exists(Path.Combine(app.CachePath, "res.zip")));
        // The launch ends before it asks the server for its manifest.
        Assert.DoesNotContain(app.Requests, r => r.Contains("info.txt", StringComparison.Ordinal));
    }

    /// <summary>
    /// XOR with a non-zero value changes every byte in the range, which must lie within the file.
    /// The length stays the same, so opening without truncation still replaces the whole content.
    /// </summary>
    private static void Alter(string path, int at, int count)
    {
        var bytes = File.ReadAllBytes(path);
        for (var i = at; i < at + count; i++) bytes[i] ^= 0xA5;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.Write(bytes);
    }
}
