/*
 * Runs the launcher against nginx serving releases the packer made, and checks which it accepts,
 * refuses or repairs. The constructor lists the test's own key in the process-wide
 * UpdateKeys.Text, starts nginx over an empty download root and points the launcher's host at it;
 * Dispose takes this down again. A test packs a release with PackRoot, launches, then alters the
 * served folder or the cache and launches again. The launcher's reasons are read from the log,
 * which Record fills and Errors filters under the same lock.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.App;
using Pack;
using Zandrel.Launch.Release;

namespace Resources.Tests;

/// <summary>
/// Signed releases against nginx serving a root that tools/Pack made, as a hostile server, CDN edge or
/// network would try them: no rollback, no frozen or moved release, no file that is not the signed one,
/// no altered game code, and keys listed for a rotation.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ReleaseStatementTests : IDisposable
{
    private const string Refused = "The release statement is refused: ";

    private readonly LaunchEnvironment app = new();
    private readonly OpenSslKey key = new();
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-signed-cdn-").FullName;
    private readonly string resources;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the key text from before
    /// the test's own key replaces it.
    /// </summary>
    private readonly string publicKey = UpdateKeys.Text;
    private readonly List<(LogLevel Level, string Text)> log = [];
    private readonly NginxServer? nginx;

    public ReleaseStatementTests()
    {
        resources = Directory.CreateDirectory(Path.Combine(root, "resources")).FullName;
        File.WriteAllText(Path.Combine(resources, "cfg.txt"), "config 1");
        UpdateKeys.Text = key.PublicKeyBase64;
        Log.MessageLogged += Record;
        // Without nginx the key and log handler are already in place while the server and host are
        // not, which is why Dispose uses "nginx?." but undoes the other two unconditionally.
        if (NginxServer.Unavailable is not null) return;
        Directory.CreateDirectory(DownloadRoot);
        nginx = NginxServer.Start(DownloadRoot);
        ZANDREL.Version.HostName = nginx.Host;
    }

    public void Dispose()
    {
        // The event outlives this instance: a handler left on it would go on recording the
        // messages of later tests.
        Log.MessageLogged -= Record;
        UpdateKeys.Text = publicKey;
        nginx?.Dispose();
        app.Dispose();
        key.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private string DownloadRoot => Path.Combine(root, "www");

    private string PlatformFolder => Path.Combine(DownloadRoot, app.Region, "down", "android");

    private string LocalManifestPath => Path.Combine(app.CachePath, "info.txt");

    private void Record(LogLevel level, string text)
    {
        // A message may be logged while a test reads the list, and adding to it during an
        // enumeration would make that enumeration throw.
        lock (log) log.Add((level, text));
    }

    private List<string> Errors()
    {
        // ToList runs the query inside the lock; a lazy result would walk the list after the lock
        // was released.
        lock (log) return log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }

    /// <summary>
    /// Packs whatever the resources folder holds at the time of the call, so a test edits "cfg.txt"
    /// first and packs second. Packing the same region again replaces what nginx serves for it. A
    /// negative expiresDays gives a statement that has already expired, and signingKey is the path
    /// of a PEM file.
    /// </summary>
    private PackResult PackRoot(long release, int expiresDays = 30, string? region = null, string? signingKey = null) => Pack.Packer.Run(new PackOptions
    {
        Assembly = LaunchEnvironment.GameAssembly,
        ResourceFolders = [resources],
        OutputRoot = DownloadRoot,
        StreamingAssets = Path.Combine(root, "packaged"),
        Region = region ?? app.Region,
        AppVersion = "1.0.0",
        SigningKey = signingKey ?? key.PemPath,
        Release = release,
        ExpiresDays = expiresDays,
    });

    /// <summary>What a hostile server, edge or network serves in place of the current release.</summary>
    private string Serve(string attack)
    {
        // Each case runs after release 5 was accepted and returns the start of the error expected
        // for it. Apart from the first two, the cases use release 6, so that the release number
        // cannot be the ground for refusal.
        switch (attack)
        {
            case "older release":
                PackRoot(release: 4);
                return Refused + "release 4 is older than release 5, the highest this cache has accepted";
            case "same release, other bytes":
                // Expiring in 10 days instead of the default 30 changes the statement's bytes
                // while the number stays 5.
                PackRoot(release: 5, expiresDays: 10);
                return Refused + "release 5 was accepted before with other bytes";
            case "expired":
                PackRoot(release: 6, expiresDays: -2);
                // The text stops before the expiry time, which differs from run to run.
                return Refused + "release 6 expired at ";
            case "other region":
                // The statement, manifest and files another region's root holds, served under this region's path.
                var other = PackRoot(release: 6, region: "220001");
                // The signature file is copied along with the statement, so it still verifies and
                // only the region is wrong.
                foreach (var file in Directory.GetFiles(other.DownloadFolder)) File.Copy(file, Path.Combine(PlatformFolder, Path.GetFileName(file)), overwrite: true);
                return Refused + $"release 6 is for region 220001, not {app.Region}";
            case "other platform folder":
                PackRoot(release: 6);
                // Restate signs the changed body with the listed key; otherwise the signature
                // would be refused before the platform was looked at.
                ReleaseFiles.Restate(PlatformFolder, key.PemPath, body => body["platform"] = "ios");
                return Refused + "release 6 is for the platform folder \"ios\", not \"android\"";
            case "info.txt that does not match":
                PackRoot(release: 6);
                var manifest = Path.Combine(PlatformFolder, "info.txt");
                // The new text is as long as the old, so the manifest keeps its size and only its
                // digest gives the change away.
                File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"ver\":\"1.0\"", "\"ver\":\"6.6\"", StringComparison.Ordinal));
                return Refused + "\"info.txt\" (";
            case "other files than info.txt":
                PackRoot(release: 6);
                ReleaseFiles.Restate(PlatformFolder, key.PemPath, body => body["files"]!.AsObject().Remove("cfg.txt"));
                return Refused + "release 6 lists other files than \"info.txt\": it does not state \"cfg.txt\"";
            case "a file whose bytes differ from the statement's SHA-256":
                // The manifest's MD5 matches the file served, as an MD5 collision would; the signed SHA-256 does not.
                File.WriteAllText(Path.Combine(resources, "cfg.txt"), "config 2");
                PackRoot(release: 6);
                // "config 3" has 8 bytes, as has the packed "config 2", so the stated size still
                // fits and only the SHA-256 differs.
                var elsewhere = Convert.ToHexStringLower(SHA256.HashData("config 3"u8));
                ReleaseFiles.Restate(PlatformFolder, key.PemPath, body => body["files"]!["cfg.txt"]!["sha256"] = elsewhere);
                // There is no Refused prefix here: the statement itself is accepted, and the
                // failure comes when the file has been downloaded.
                return "The downloaded \"cfg.txt\" (8 bytes, SHA-256 ";
            default:
                throw new ArgumentOutOfRangeException(nameof(attack), attack, null);
        }
    }

    [NginxTheory]
    [InlineData("older release")]
    [InlineData("same release, other bytes")]
    [InlineData("expired")]
    [InlineData("other region")]
    [InlineData("other platform folder")]
    [InlineData("info.txt that does not match")]
    [InlineData("other files than info.txt")]
    [InlineData("a file whose bytes differ from the statement's SHA-256")]
    public void Each_refusal_names_its_reason_writes_no_local_manifest_starts_no_game_and_the_current_release_is_taken_after_it(string attack)
    {
        PackRoot(release: 5);
        using (var first = app.Launch().RunToEnd()) Assert.True(first.GameStarted);
        var localManifest = File.ReadAllBytes(LocalManifestPath);
        // The write time shows a rewrite that the bytes alone would miss, namely one with
        // identical content.
        var written = File.GetLastWriteTimeUtc(LocalManifestPath);

        var reason = Serve(attack);
        // Drops the first launch's messages, so that only the second launch can satisfy the wait
        // below.
        lock (log) log.Clear();
        using (var refused = app.Launch().StepUntil(() => Errors().Any(e => e.StartsWith(reason, StringComparison.Ordinal))))
        {
            // Waits for a second failed attempt. A refused statement or manifest shows the first
            // text, a refused file the second; its 1/1 is "cfg.txt", the one file that changed.
            refused.StepUntil(() => refused.Texts.Any(t => t is "Net connect failed, retry 2 times ..." or "Downloading game resources ...  1/1, failed. Retry 2 times..."));
            Assert.False(refused.GameStarted);
        }
        Assert.Equal(localManifest, File.ReadAllBytes(LocalManifestPath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(LocalManifestPath));

        File.WriteAllText(Path.Combine(resources, "cfg.txt"), "config 9");
        // 9 is above every number Serve uses. The case with the wrong file digest has release 6
        // accepted, so a lower number could be refused as a rollback.
        PackRoot(release: 9);
        using (var current = app.Launch().RunToEnd())
        {
            Assert.Empty(current.Errors);
            Assert.True(current.GameStarted);
            Assert.Equal("Loading the game ...", current.LastStatus);
        }
        Assert.Equal("config 9", app.CachedText("cfg.txt"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(PlatformFolder, "release.json")), File.ReadAllBytes(Path.Combine(app.CachePath, "release.json")));
    }

    [NginxFact]
    public void The_highest_release_is_kept_as_soon_as_it_verifies_even_when_its_update_does_not_finish()
    {
        PackRoot(release: 5);
        using (var first = app.Launch().RunToEnd()) Assert.True(first.GameStarted);
        File.WriteAllText(Path.Combine(resources, "cfg.txt"), "config 2");
        PackRoot(release: 6);
        // The statement for release 6 still verifies, but its one changed file cannot be fetched,
        // so the update stays unfinished.
        File.Delete(Path.Combine(PlatformFolder, "cfg.txt"));
        using (app.Launch().StepUntilStatus("Downloading game resources ...  1/1, failed. Retry 1 times..."))
        {
        }

        File.WriteAllText(Path.Combine(resources, "cfg.txt"), "config 1");
        PackRoot(release: 5, expiresDays: 29);
        using var older = app.Launch().StepUntilStatus("Net connect failed, retry 1 times ...");

        // The comparison is with 6, although 5 is the last release that was installed in full.
        Assert.Contains(Errors(), e => e.StartsWith(Refused + "release 5 is older than release 6", StringComparison.Ordinal));
        Assert.False(older.GameStarted);
    }

    [NginxFact]
    public void A_statement_signed_by_any_listed_key_is_taken_and_one_by_a_key_not_listed_is_refused()
    {
        using var next = new OpenSslKey();
        using var stranger = new OpenSslKey();
        // Two keys separated by a semicolon, with blanks around it. The release below is signed by
        // the second, so a launcher that tried only the first would refuse it.
        UpdateKeys.Text = $"{key.PublicKeyBase64} ; {next.PublicKeyBase64}";
        PackRoot(release: 1, signingKey: next.PemPath);
        using (var rotated = app.Launch().RunToEnd())
        {
            Assert.True(rotated.GameStarted);
            Assert.DoesNotContain(Errors(), e => e.StartsWith(Refused, StringComparison.Ordinal));
        }

        // Release 2 is newer than the accepted release 1, which leaves the unknown key as the only
        // ground for refusal.
        PackRoot(release: 2, signingKey: stranger.PemPath);
        using var refused = app.Launch().StepUntilStatus("Net connect failed, retry 2 times ...");
        Assert.False(refused.GameStarted);
        Assert.Contains(Errors(), e => e.StartsWith(Refused + "\"release.json.sig\" is not the signature of an update key (ZandrelUpdatePublicKey)", StringComparison.Ordinal));
    }

    [NginxFact]
    public void Game_code_altered_in_the_cache_with_its_size_and_time_kept_is_noticed_before_loading_and_fetched_again()
    {
        PackRoot(release: 1);
        using (var first = app.Launch().RunToEnd()) Assert.True(first.GameStarted);
        var cached = Path.Combine(app.CachePath, "game.dat");
        var time = File.GetLastWriteTimeUtc(cached);
        var code = File.ReadAllBytes(cached);
        // XOR with 0xFF flips all eight bits, so the byte is certain to change whatever it was,
        // and the length stays the same.
        code[code.Length / 2] ^= 0xFF;
        File.WriteAllBytes(cached, code);
        // Writing the file moved its time; putting it back leaves the content as the only trace of
        // the change.
        File.SetLastWriteTimeUtc(cached, time);
        // The first launch has already downloaded "game.dat", so the test compares counts rather
        // than expecting exactly one.
        var downloadsBefore = nginx!.Downloads($"/{app.Region}/down/android/").Count(path => path == "game.dat");
        lock (log) log.Clear();

        using var next = app.Launch().RunToEnd();

        Assert.Empty(next.Errors);
        Assert.True(next.GameStarted);
        Assert.Contains(Errors(), e => e == "The game code \"game.dat\" is not the one release 1 names; it is dropped from the local manifest and fetched again.");
        Assert.Equal(downloadsBefore + 1, nginx.Downloads($"/{app.Region}/down/android/").Count(path => path == "game.dat"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(PlatformFolder, "game.dat")), File.ReadAllBytes(cached));
    }
}
