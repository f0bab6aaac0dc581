/*
 * Launches the game against manifests whose suffix does not match the served bytes, and follows
 * what the update does with the file. Each test publishes files, runs one or more launches over
 * the same cache folder, and reads the requests, the cached copy and the warnings. The tests start
 * unsigned, and two of them switch to signed updates by putting a fresh public key into the static
 * `UpdateKeys.Text`. `Dispose` restores that setting, so the key does not reach the next test.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.App;
using Zandrel.Launch.Release;

namespace Resources.Tests;

/// <summary>
/// The MD5 suffix check against a server whose manifest writes another 128-bit hash as the suffix,
/// and against a cache that serves a stale copy: unsigned, a suffix that fails three times is no
/// digest (for one launch: the next asks once more); signed, the MD5 always holds; after a mismatch the
/// file is asked for past the cache.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SuffixCheckTests : IDisposable
{
    private const string Loading = "Loading the game ...";

    private readonly LaunchEnvironment app = new();
    private readonly string publicKey = UpdateKeys.Text;
    private readonly List<(LogLevel Level, string Text)> log = [];

    public SuffixCheckTests() => Log.MessageLogged += Record;

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        UpdateKeys.Text = publicKey;
        app.Dispose();
    }

    private void Record(LogLevel level, string text)
    {
        lock (log) log.Add((level, text));
    }

    /// <summary>The first 16 bytes of the SHA-256: 32 hexadecimal digits that are no MD5.</summary>
    private static string OtherHash(string content) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(content)).AsSpan(0, 16));

    /// <summary>
    /// Compares the name with the part before "?", but returns the path with its query, so a test
    /// can tell a plain request from one that goes past the cache.
    /// </summary>
    private List<string> RequestsFor(string name) =>
        app.Requests.Select(line => line.Split(' ')[1]).Where(path => path.Split('?')[0].EndsWith("/" + name, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Unsigned_a_suffix_that_fails_three_times_in_a_row_is_no_md5_and_the_file_is_kept_with_a_warning()
    {
        var suffix = OtherHash("data");
        app.Publish("data.bin", "data");
        // The game entry comes first in the list, which makes data.bin the second of two downloads
        // and explains the "2/2" in the texts below.
        app.PublishManifest([app.PublishGame(), $"data.bin:{suffix}"]);

        using (var run = app.Launch().RunToEnd())
        {
            Assert.True(run.GameStarted);
            Assert.Equal(Loading, run.LastStatus);
            // Three checks fail but two failures are shown: the third one settles that the suffix
            // is no MD5, and the file is kept instead of being retried.
            Assert.Equal(
                ["Downloading game resources ...  2/2, failed. Retry 1 times...", "Downloading game resources ...  2/2, failed. Retry 2 times..."],
                run.Texts.Where(t => t.Contains("failed", StringComparison.Ordinal)));
        }
        Assert.Equal("data", app.CachedText("data.bin"));
        Assert.Contains($"data.bin:{suffix}", app.LocalManifest()!.filelist);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text == $"\"data.bin\" failed its MD5 check 3 times in a row: its suffix \"{suffix}\" is taken as not an MD5 and the file is kept.");
        // The first attempt is the plain address; after a mismatch the cache is bypassed.
        var path = $"/{app.Region}/down/android/data.bin";
        Assert.Equal([path, $"{path}?v={suffix}", $"{path}?v={suffix}"], RequestsFor("data.bin"));

        // The mark lasts one launch: the next one asks once more, and keeps the file again at once.
        app.Requests.Clear();
        // Nothing changed on the server, yet data.bin is asked for again, because a file kept this
        // way does not count as current. One request is enough this time, and the warning has its
        // own wording.
        using var second = app.Launch().RunToEnd();
        Assert.True(second.GameStarted);
        Assert.Equal([path], RequestsFor("data.bin"));
        Assert.DoesNotContain(second.Texts, t => t.Contains("failed", StringComparison.Ordinal));
        Assert.Equal("data", app.CachedText("data.bin"));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text == $"\"data.bin\" still fails its MD5 check: its suffix \"{suffix}\" is taken as not an MD5 and the file is kept.");
    }

    [Fact]
    public void Unsigned_game_code_pinned_by_three_wrong_answers_is_healed_on_the_next_launch_once_the_server_is_fixed()
    {
        var right = LaunchEnvironment.EncryptedGame();
        var path = Path.Combine(app.PlatformFolder, "game.dat");
        File.WriteAllBytes(path, LaunchEnvironment.EncryptedGame(OtherBuildOfTheGame()));
        // The manifest names the digest of the right build while the server holds another one. To
        // the launch this looks the same as a suffix that is no MD5.
        app.PublishManifest([$"game.dat:{Convert.ToHexStringLower(MD5.HashData(right))}"]);
        using (var pinned = app.Launch().RunToEnd())
        {
            Assert.True(pinned.GameStarted);
            // The wrong build is accepted after the third mismatch, and it starts because it is a
            // working game too.
            Assert.Equal(3, RequestsFor("game.dat").Count);
        }
        Assert.NotEqual(right, File.ReadAllBytes(Path.Combine(app.CachePath, "game.dat")));

        File.WriteAllBytes(path, right);
        app.Requests.Clear();
        using (var healed = app.Launch().RunToEnd())
        {
            Assert.True(healed.GameStarted);
            // The right build matches its digest at the first attempt, so there is no failure and
            // no second request.
            Assert.Single(RequestsFor("game.dat"));
        }
        Assert.Equal(right, File.ReadAllBytes(Path.Combine(app.CachePath, "game.dat")));

        app.Requests.Clear();
        using var after = app.Launch().RunToEnd();
        Assert.True(after.GameStarted);
        // Now that the cached file matches a real MD5 it counts as current. This sets it apart
        // from a file kept under a doubtful suffix, which would be fetched again.
        Assert.Empty(RequestsFor("game.dat"));
    }

    /// <summary>The test game with another time stamp in its PE header: another build that loads as well.</summary>
    private static byte[] OtherBuildOfTheGame()
    {
        var image = File.ReadAllBytes(LaunchEnvironment.GameAssembly);
        // In a PE file the four bytes at 0x3C give the offset of the PE signature. The time stamp
        // lies 8 bytes further: 4 for the signature, 2 for the machine type and 2 for the section
        // count.
        var stamp = BitConverter.ToInt32(image, 0x3C) + 8;
        // XOR with a value other than zero is certain to change the byte, whatever the stamp was.
        image[stamp] ^= 0x5A;
        return image;
    }

    [Fact]
    public void A_file_kept_under_a_suffix_taken_as_no_md5_is_not_current_once_updates_are_signed()
    {
        var suffix = OtherHash("data");
        app.Publish("data.bin", "data");
        app.PublishGame();
        // game.dat gets its true MD5, so it stays current when signing begins. That leaves
        // data.bin as the single download, shown as "1/1".
        var game = $"game.dat:{Convert.ToHexStringLower(MD5.HashData(LaunchEnvironment.EncryptedGame()))}";
        app.PublishManifest([game, $"data.bin:{suffix}"]);
        using (var unsigned = app.Launch().RunToEnd()) Assert.True(unsigned.GameStarted);
        // The index in the cache holds the start of the doubtful suffix, which shows that the
        // unsigned launch left its mark on disk for the signed one to find.
        Assert.Contains($"{suffix[..8]}", File.ReadAllText(Path.Combine(app.CachePath, "info.idx")));

        using var key = new OpenSslKey();
        UpdateKeys.Text = key.PublicKeyBase64;
        // Signs the folder as it stands, so the manifest and its wrong suffix stay the same and
        // the new trust setting is the one difference.
        ReleaseFiles.SignAsServed(app.PlatformFolder, app.Region, key.PemPath, release: 1);
        app.Requests.Clear();

        // The third failure is where an unsigned launch would keep the file. Seeing a retry
        // announced there shows that signed updates do not follow that rule.
        using var signed = app.Launch().StepUntilStatus("Downloading game resources ...  1/1, failed. Retry 3 times...");

        Assert.False(signed.GameStarted);
        Assert.False(File.Exists(Path.Combine(app.CachePath, "data.bin")));
        Assert.Contains("data.bin", app.FileRequests());
    }

    [Fact]
    public void After_a_mismatch_the_next_attempt_bypasses_a_stale_cached_copy()
    {
        var digest = Convert.ToHexStringLower(MD5.HashData("fresh"u8));
        app.Publish("data.bin", "stale");
        app.PublishManifest([app.PublishGame(), $"data.bin:{digest}"]);
        // Stops right after the first mismatch, so the content can be swapped before the second
        // request. The new copy then stands for what lies behind the stale cache.
        using var run = app.Launch().StepUntilStatus("Downloading game resources ...  2/2, failed. Retry 1 times...");
        app.Publish("data.bin", "fresh");
        run.RunToEnd();

        Assert.True(run.GameStarted);
        Assert.Equal("fresh", app.CachedText("data.bin"));
        var path = $"/{app.Region}/down/android/data.bin";
        // The query carries the expected digest, so the address differs from the plain one that a
        // cache may have stored.
        Assert.Equal([path, $"{path}?v={digest}"], RequestsFor("data.bin"));
    }

    [Fact]
    public void Signed_the_md5_always_holds_and_a_file_that_does_not_match_is_never_kept()
    {
        using var key = new OpenSslKey();
        UpdateKeys.Text = key.PublicKeyBase64;
        var result = Pack.Packer.Run(new Pack.PackOptions
        {
            Assembly = LaunchEnvironment.GameAssembly,
            OutputRoot = app.DownloadRoot,
            StreamingAssets = Path.Combine(app.Root, "packaged"),
            Region = app.Region,
            AppVersion = "1.0.0",
            SigningKey = key.PemPath,
        });
        // The server then serves other code under the signed digest.
        File.WriteAllText(Path.Combine(result.DownloadFolder, "game.dat"), "hostile code");

        // Five failures go well past the three at which an unsigned launch gives in.
        using var run = app.Launch().StepUntilStatus("Downloading game resources ...  1/1, failed. Retry 5 times...");

        Assert.False(run.GameStarted);
        Assert.False(File.Exists(Path.Combine(app.CachePath, "game.dat")));
        Assert.Null(app.LocalManifest());
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Warning && l.Text.Contains("taken as not an MD5", StringComparison.Ordinal));
    }
}
