/*
 * Drives whole launches against a download root that the packer has filled and signed with a key
 * pair made for each test. The constructor installs the public half in the static
 * `UpdateKeys.Text` and starts recording the log, and `Dispose` puts both settings back before it
 * releases the key and the environment. A typical test packs, changes something in the served
 * folder, steps or runs a launch, then compares status texts, server requests, cached files and
 * log messages. Because signing happens inside the packing step, an edit made afterwards leaves
 * the old statement in place, which is how the refusal cases are produced.
 */
using System.Security.Cryptography;
using Engine.App;
using Pack;
using Zandrel.Launch.Release;

namespace Resources.Tests;

/// <summary>Updates from a download root that tools/Pack signed, against the real resource server.</summary>
[Collection(ProcessWide.Name)]
public sealed class SignedUpdateTests : IDisposable
{
    private const string Loading = "Loading the game ...";

    private readonly LaunchEnvironment app = new();
    private readonly OpenSslKey key = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting as it was
    /// before the test's own key replaces it. The same goes for `pause`, which one test overwrites.
    /// </summary>
    private readonly string publicKey = UpdateKeys.Text;
    private readonly float pause = Preload.DownloadPauseSeconds;
    private readonly List<(LogLevel Level, string Text)> log = [];

    public SignedUpdateTests()
    {
        UpdateKeys.Text = key.PublicKeyBase64;
        Log.MessageLogged += Record;
    }

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        UpdateKeys.Text = publicKey;
        Preload.DownloadPauseSeconds = pause;
        key.Dispose();
        app.Dispose();
    }

    private string ManifestPath => Path.Combine(app.PlatformFolder, "info.txt");

    private string StatementPath => Path.Combine(app.PlatformFolder, "release.json");

    private void Record(LogLevel level, string text)
    {
        // `List<T>` does not support a write during a read, so the handler and the readers that
        // may overlap with it take the same lock.
        lock (log) log.Add((level, text));
    }

    private bool Logged(LogLevel level, string start)
    {
        // Matches the start of the message, so callers can leave out a tail that varies, such as
        // the details after an opening bracket.
        lock (log) return log.Any(l => l.Level == level && l.Text.StartsWith(start, StringComparison.Ordinal));
    }

    /// <summary>
    /// Packs into the same platform folder at each call, so a second call builds on the release
    /// left by the first. A null `signingKey` falls back to the test's own key, and a null
    /// `release` lets the packer pick the number. With no `folders` the download holds just
    /// game.dat.
    /// </summary>
    private PackResult PackSigned(string? signingKey = null, long? release = null, int expiresDays = 30, params string[] folders) => Pack.Packer.Run(new PackOptions
    {
        Assembly = LaunchEnvironment.GameAssembly,
        ResourceFolders = folders,
        OutputRoot = app.DownloadRoot,
        StreamingAssets = Path.Combine(app.Root, "packaged"),
        Region = app.Region,
        AppVersion = "1.0.0",
        Date = "2025-03-14",
        SigningKey = signingKey ?? key.PemPath,
        Release = release,
        ExpiresDays = expiresDays,
    });

    /// <summary>
    /// Returns the folder path so that the call can be passed straight to `PackSigned` as
    /// `folders`. A second call with the same name would overwrite the file, since the folder is
    /// shared within the test.
    /// </summary>
    private string Resources(params (string Name, string Text)[] files)
    {
        var folder = Directory.CreateDirectory(Path.Combine(app.Root, "resources")).FullName;
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        return folder;
    }

    [Fact]
    public void The_packer_signs_the_exact_statement_and_manifest_bytes_as_openssl_checks_them()
    {
        PackSigned(folders: Resources(("cfg.txt", "config")));

        foreach (var signed in new[] { StatementPath, ManifestPath })
        {
            Assert.Equal(64, new FileInfo(signed + ".sig").Length);
            Assert.True(key.Verifies(signed, signed + ".sig"), signed);
        }
        var statement = ReleaseStatement.Parse(File.ReadAllBytes(StatementPath), out _)!;
        Assert.Equal((1, app.Region, "android"), (statement.Release, statement.Region, statement.Platform));
        // The signature covers the statement, the statement names the facts of the manifest, and
        // it also names those of each file. These checks follow that chain from one link to the
        // next.
        Assert.Equal(FileFacts.OfFile(ManifestPath), statement.Manifest);
        Assert.Equal(["cfg.txt", "game.dat"], statement.Files.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(FileFacts.OfFile(Path.Combine(app.PlatformFolder, "cfg.txt")), statement.Files["cfg.txt"]);
        // The expiry was set a moment before this line reads the clock, so the remainder is a
        // little under 30 days. Five minutes of slack cover a slow run.
        Assert.InRange(statement.Expires - DateTimeOffset.UtcNow, TimeSpan.FromDays(30) - TimeSpan.FromMinutes(5), TimeSpan.FromDays(30));

        // A trailing space leaves the JSON meaning unchanged, yet the signature must fail: it is
        // made over the bytes, not over the parsed content.
        File.AppendAllText(StatementPath, " ");
        Assert.False(key.Verifies(StatementPath, StatementPath + ".sig"));
    }

    [Fact]
    public void Each_pack_and_each_resign_signs_the_next_release_unless_told_which()
    {
        var files = Resources(("cfg.txt", "config"));
        Assert.Equal(1, PackSigned(folders: files).Release!.Release);
        Assert.Equal(2, PackSigned(folders: files).Release!.Release);
        // The explicit 7 jumps ahead of the expected 3, and the numbering goes on from there: the
        // resign below gets 8.
        Assert.Equal(7, PackSigned(folders: files, release: 7).Release!.Release);
        var served = File.ReadAllBytes(ManifestPath);

        // One platform folder was packed, so the resigner reports exactly one pair of folder and
        // new statement.
        var (folder, resigned) = Assert.Single(Resigner.Run(app.DownloadRoot, key.PemPath, expiresDays: 3));

        Assert.Equal(app.PlatformFolder, folder);
        Assert.Equal(8, resigned.Release);
        Assert.InRange(resigned.Expires - DateTimeOffset.UtcNow, TimeSpan.FromDays(3) - TimeSpan.FromMinutes(5), TimeSpan.FromDays(3));
        // Signing again renews the number and the expiry of the statement but leaves the manifest
        // bytes as they were served.
        Assert.Equal(served, File.ReadAllBytes(ManifestPath));
        Assert.True(key.Verifies(StatementPath, StatementPath + ".sig"));

        // A file changed on the server behind the manifest's back is not signed again.
        File.WriteAllText(Path.Combine(app.PlatformFolder, "cfg.txt"), "edited in place");
        var refused = Assert.Throws<PackException>(() => Resigner.Run(app.DownloadRoot, key.PemPath, expiresDays: 3));
        Assert.Contains("\"cfg.txt\"", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_signed_root_updates_and_starts_the_game_and_the_statement_carries_the_manifest_time_stamp()
    {
        PackSigned(folders: Resources(("cfg.txt", "config")));

        using var run = app.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.True(run.GameStarted);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal("config", app.CachedText("cfg.txt"));
        // The two files are cfg.txt and the game.dat that the packer makes from the game assembly.
        Assert.Equal(2, app.LocalManifest()!.filecount);
        Assert.Equal(File.ReadAllBytes(StatementPath), File.ReadAllBytes(Path.Combine(app.CachePath, "release.json")));
        var paths = app.Requests.Select(line => line.Split(' ')[1]).ToList();
        var manifest = Assert.Single(paths, p => p.Contains("/info.txt?", StringComparison.Ordinal));
        // Takes the query from "?t=" to the end. The statement and its signature must carry this
        // same text, so the three requests share one time stamp even if the minute turns between
        // them.
        var stamp = manifest[manifest.IndexOf("?t=", StringComparison.Ordinal)..];
        Assert.Single(paths, p => p.EndsWith("/release.json" + stamp, StringComparison.Ordinal));
        Assert.Single(paths, p => p.EndsWith("/release.json.sig" + stamp, StringComparison.Ordinal));
        // The packer writes info.txt.sig as well, but the launch does not ask for it: the manifest
        // is vouched for by the signed statement.
        Assert.DoesNotContain(paths, p => p.Contains("/info.txt.sig", StringComparison.Ordinal));
    }

    [Fact]
    public void One_altered_md5_under_the_old_statement_never_starts_the_game_and_writes_no_local_manifest()
    {
        PackSigned(folders: Resources(("cfg.txt", "config")));
        var text = File.ReadAllText(ManifestPath);
        var digest = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(app.PlatformFolder, "game.dat"))));
        // One digest of 32 hexadecimal digits replaces another, so the manifest stays well formed
        // and keeps its length. Its content no longer matches what the statement says.
        File.WriteAllText(ManifestPath, text.Replace(digest, Convert.ToHexStringLower(MD5.HashData("other code"u8)), StringComparison.Ordinal));

        using var run = app.Launch().StepUntilStatus("Net connect failed, retry 3 times ...");

        Assert.False(run.GameStarted);
        Assert.Null(app.LocalManifest());
        // `Distinct` is needed because each retry asks for the pair again. That game.dat is
        // missing from the list shows that the refusal comes before any file download.
        Assert.Equal(["release.json", "release.json.sig"], app.FileRequests().Distinct().Order(StringComparer.Ordinal));
        Assert.False(File.Exists(Path.Combine(app.CachePath, "game.dat")));
        Assert.True(Logged(LogLevel.Error, "The release statement is refused: \"info.txt\" ("), "the reason is named");
    }

    [Fact]
    public void A_missing_statement_signature_is_a_failed_manifest_request_retried_until_it_is_there()
    {
        PackSigned();
        var signature = File.ReadAllBytes(StatementPath + ".sig");
        File.Delete(StatementPath + ".sig");

        using var run = app.Launch().StepUntilStatus("Net connect failed, retry 2 times ...");
        Assert.Equal(["Net connect failed, retry 1 times ...", "Net connect failed, retry 2 times ..."], run.Texts.Where(t => t.StartsWith("Net connect failed", StringComparison.Ordinal)));
        Assert.True(Logged(LogLevel.Error, "The release statement is refused: \"release.json.sig\" could not be fetched (HTTP 404)"));
        Assert.False(run.GameStarted);

        // The launch is still waiting between retries here. Putting back the saved bytes lets the
        // same run recover, with no new start.
        File.WriteAllBytes(StatementPath + ".sig", signature);
        run.RunToEnd();
        Assert.True(run.GameStarted);
        Assert.Equal(Loading, run.LastStatus);
    }

    [Fact]
    public void A_signed_manifest_refuses_an_entry_that_names_no_md5()
    {
        PackSigned();
        var manifest = ResInfo.FromJson(File.ReadAllText(ManifestPath))!;
        manifest.filelist.Add("plain.bin:v2");
        app.Publish("plain.bin", "unbound");
        File.WriteAllBytes(ManifestPath, System.Text.Encoding.UTF8.GetBytes(manifest.ToJson()));
        // Signs again after the edit, so the statement matches the changed manifest. The suffix
        // "v2", which is no MD5, is then the one thing left to refuse.
        ReleaseWriter.Write(app.PlatformFolder, app.Region, key.PemPath, release: null, expiresDays: 30);

        using var run = app.Launch().RunToEnd();

        Assert.Equal("The remote file error, quit app and reload again", run.LastStatus);
        Assert.DoesNotContain("plain.bin", app.FileRequests());
        Assert.False(run.GameStarted);
        Assert.Null(app.LocalManifest());
    }

    [Fact]
    public void A_body_longer_than_the_stated_length_ends_at_that_length()
    {
        PackSigned(folders: Resources(("cfg.txt", "config")));
        // Adds 1,048,576 characters behind the 6 bytes of "config". The statement still gives the
        // length as 6, so the download stops there, and those 6 bytes pass the check.
        File.AppendAllText(Path.Combine(app.PlatformFolder, "cfg.txt"), new string('x', 1 << 20));

        using var run = app.Launch().RunToEnd();

        Assert.True(run.GameStarted);
        Assert.Equal("config", app.CachedText("cfg.txt"));
    }

    [Fact]
    public void An_update_key_that_cannot_be_read_ends_the_launch_in_one_final_state_naming_the_setting()
    {
        PackSigned();
        // The first key is good and the second cannot be read. The launch refuses the setting as a
        // whole instead of going on with the good one, and the message counts it as "key 2 of 2".
        UpdateKeys.Text = key.PublicKeyBase64 + ";AAAA";

        using var run = app.Launch().RunToEnd();

        Assert.Equal("Net connect failed, quit app and reload again", run.LastStatus);
        Assert.DoesNotContain(run.Texts, t => t.StartsWith("Net connect failed, retry", StringComparison.Ordinal));
        // The keys are read before anything is fetched, so a bad setting costs no request and no
        // retry.
        Assert.Empty(app.Requests);
        Assert.False(run.GameStarted);
        lock (log) Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("ZandrelUpdatePublicKey cannot be read: key 2 of 2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_file_that_keeps_failing_its_check_is_retried_after_a_pause_that_doubles(float setPause)
    {
        Preload.DownloadPauseSeconds = setPause;
        PackSigned();
        File.WriteAllText(Path.Combine(app.PlatformFolder, "game.dat"), "hostile code");

        using var run = app.Launch().StepUntilStatus("Downloading game resources ...  1/1, failed. Retry 5 times...");

        // From each failure to the next attempt: the set pause (a tenth of a second when none is set), doubled each time.
        var failures = run.Statuses.Where(s => s.Text.Contains("failed. Retry", StringComparison.Ordinal)).Select(s => s.Time).ToList();
        var attempts = run.Statuses.Where(s => s.Text.Contains(", 0%, ", StringComparison.Ordinal)).Select(s => s.Time).ToList();
        // Pairs failure i with attempt i + 1, since attempt 0 comes before the first failure. The
        // run stops at the fifth failure, which has no attempt after it, hence four gaps.
        var gaps = failures.Take(4).Select((failed, i) => attempts[i + 1] - failed).ToList();
        var start = Math.Max(setPause, 0.1);
        // A set pause of 1 gives gaps of 1, 2, 4 and 8 seconds; 0 gives 0.1, 0.2, 0.4 and 0.8. The
        // upper margin is wider because real requests and whole frames can only add time.
        Assert.All(gaps.Zip([start, 2 * start, 4 * start, 8 * start]), pair => Assert.InRange(pair.First, pair.Second - 0.01, pair.Second + 0.25));
        Assert.Contains(run.Texts, t => t == "Downloading game resources ...  1/1, failed. Retry 4 times...");
        Assert.False(run.GameStarted);
    }
}
