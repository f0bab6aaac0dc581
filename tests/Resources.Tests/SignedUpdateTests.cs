/*
 * Packs a download root with a signed manifest, launches the app against it and checks that it
 * updates only when the signature fits the key it trusts. The constructor puts a fresh openssl key
 * into the static ManifestSignature.PublicKeyText and records log messages; Dispose undoes both. A
 * test usually calls PackSigned, tampers with ManifestPath or SignaturePath, and then steps the
 * launch to an expected status. As the trusted key is shared by the whole process, these tests
 * must not run beside others that launch the app.
 */
using System.Security.Cryptography;
using Engine.App;
using Pack;

namespace Resources.Tests;

/// <summary>Updates from a download root that tools/Pack signed, against the real resource server.</summary>
[Collection(ProcessWide.Name)]
public sealed class SignedUpdateTests : IDisposable
{
    private const string Loading = "Loading the game ...";

    private readonly LaunchEnvironment app = new();
    private readonly OpenSslKey key = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the key that was in force
    /// before the test replaced it, ready for Dispose.
    /// </summary>
    private readonly string publicKey = ManifestSignature.PublicKeyText;
    private readonly List<(LogLevel Level, string Text)> log = [];

    public SignedUpdateTests()
    {
        ManifestSignature.PublicKeyText = key.PublicKeyBase64;
        Log.MessageLogged += Record;
    }

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        ManifestSignature.PublicKeyText = publicKey;
        key.Dispose();
        app.Dispose();
    }

    private string ManifestPath => Path.Combine(app.PlatformFolder, "info.txt");

    private string SignaturePath => Path.Combine(app.PlatformFolder, "info.txt.sig");

    private void Record(LogLevel level, string text)
    {
        // Messages may come from more than one thread, and List is not made for concurrent adds.
        lock (log) log.Add((level, text));
    }

    /// <summary>
    /// Signs with the trusted key unless another PEM path is given.
    /// </summary>
    private PackResult PackSigned(string? signingKey = null, params string[] folders) => Pack.Packer.Run(new PackOptions
    {
        Assembly = LaunchEnvironment.GameAssembly,
        ResourceFolders = folders,
        OutputRoot = app.DownloadRoot,
        StreamingAssets = Path.Combine(app.Root, "packaged"),
        Region = app.Region,
        AppVersion = "1.0.0",
        Date = "2025-03-14",
        SigningKey = signingKey ?? key.PemPath,
    });

    /// <summary>
    /// Each call uses the same folder and makes no subfolders, so the names must be plain file
    /// names.
    /// </summary>
    private string Resources(params (string Name, string Text)[] files)
    {
        var folder = Directory.CreateDirectory(Path.Combine(app.Root, "resources")).FullName;
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        return folder;
    }

    [Fact]
    public void The_packer_signs_the_exact_manifest_bytes_as_openssl_checks_them()
    {
        PackSigned();

        // An Ed25519 signature is 64 raw bytes, with no text encoding around it.
        Assert.Equal(64, new FileInfo(SignaturePath).Length);
        Assert.True(key.Verifies(ManifestPath, SignaturePath));
        // A trailing space leaves the JSON's meaning alone but must break the signature, which
        // covers bytes and not content.
        File.AppendAllText(ManifestPath, " ");
        Assert.False(key.Verifies(ManifestPath, SignaturePath));
    }

    [Fact]
    public void A_signed_root_updates_and_starts_the_game_and_the_signature_carries_the_manifest_time_stamp()
    {
        PackSigned(folders: Resources(("cfg.txt", "config")));

        using var run = app.Launch().RunToEnd();

        Assert.Empty(run.Errors);
        Assert.True(run.GameStarted);
        Assert.Equal(Loading, run.LastStatus);
        Assert.Equal("config", app.CachedText("cfg.txt"));
        // The two files are game.dat and cfg.txt.
        Assert.Equal(2, app.LocalManifest()!.filecount);
        var paths = app.Requests.Select(line => line.Split(' ')[1]).ToList();
        // The question mark in the pattern keeps "/info.txt.sig?" from matching here as well.
        var manifest = Assert.Single(paths, p => p.Contains("/info.txt?", StringComparison.Ordinal));
        var signature = Assert.Single(paths, p => p.Contains("/info.txt.sig?", StringComparison.Ordinal));
        // Both requests must carry the same time stamp, so that the manifest and its signature are
        // asked for as a pair.
        Assert.Equal(manifest[manifest.IndexOf("?t=", StringComparison.Ordinal)..], signature[signature.IndexOf("?t=", StringComparison.Ordinal)..]);
        Assert.True(paths.IndexOf(signature) == paths.IndexOf(manifest) + 1, "the signature is fetched right after the manifest");
    }

    [Fact]
    public void One_altered_md5_under_the_old_signature_never_starts_the_game_and_writes_no_local_manifest()
    {
        PackSigned(folders: Resources(("cfg.txt", "config")));
        var text = File.ReadAllText(ManifestPath);
        var digest = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(app.PlatformFolder, "game.dat"))));
        // One digest is swapped for another of the same length and form. The manifest still
        // parses, so the signature is what gives the change away.
        File.WriteAllText(ManifestPath, text.Replace(digest, Convert.ToHexStringLower(MD5.HashData("other code"u8)), StringComparison.Ordinal));

        using var run = app.Launch().StepUntilStatus("Net connect failed, retry 3 times ...");

        Assert.False(run.GameStarted);
        Assert.Null(app.LocalManifest());
        // The signature counts as a file request, so it is exempt; any other name would mean the
        // app had acted on the untrusted list.
        Assert.DoesNotContain(app.FileRequests(), f => f != "info.txt.sig");
        Assert.False(File.Exists(Path.Combine(app.CachePath, "game.dat")));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.StartsWith("The manifest is not trusted: \"info.txt.sig\" is not the update key's signature", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_signature_is_a_failed_manifest_request_retried_until_it_is_there()
    {
        PackSigned();
        var signature = File.ReadAllBytes(SignaturePath);
        File.Delete(SignaturePath);

        using var run = app.Launch().StepUntilStatus("Net connect failed, retry 2 times ...");
        Assert.Equal(["Net connect failed, retry 1 times ...", "Net connect failed, retry 2 times ..."], run.Texts.Where(t => t.StartsWith("Net connect failed", StringComparison.Ordinal)));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.StartsWith("The manifest is not trusted: \"info.txt.sig\" could not be fetched (HTTP 404)", StringComparison.Ordinal));
        Assert.False(run.GameStarted);

        // The same launch goes on from its second retry, which shows that a failed signature is
        // not remembered.
        File.WriteAllBytes(SignaturePath, signature);
        run.RunToEnd();
        Assert.True(run.GameStarted);
        Assert.Equal(Loading, run.LastStatus);
    }

    [Fact]
    public void A_signature_by_another_key_is_not_trusted()
    {
        using var other = new OpenSslKey();
        // The signature is valid in itself, but the app still trusts the public half of key, not
        // of other.
        PackSigned(signingKey: other.PemPath);

        using var run = app.Launch().StepUntilStatus("Net connect failed, retry 1 times ...");

        Assert.False(run.GameStarted);
        Assert.Null(app.LocalManifest());
    }

    [Fact]
    public void A_signed_manifest_refuses_an_entry_that_names_no_md5()
    {
        PackSigned();
        var manifest = ResInfo.FromJson(File.ReadAllText(ManifestPath))!;
        manifest.filelist.Add("plain.bin:v2");
        // The file really is on the server, so the refusal cannot come from a failed download.
        app.Publish("plain.bin", "unbound");
        var bytes = System.Text.Encoding.UTF8.GetBytes(manifest.ToJson());
        File.WriteAllBytes(ManifestPath, bytes);
        // Signed again with the trusted key over the very bytes just written, so the signature
        // passes and only the entry "plain.bin:v2", whose "v2" is no digest, is left to refuse.
        File.WriteAllBytes(SignaturePath, ManifestSigner.Sign(key.PemPath, bytes));

        using var run = app.Launch().RunToEnd();

        // This ends the launch instead of leading to a retry, unlike a signature that does not
        // fit.
        Assert.Equal("The remote file error, quit app and reload again", run.LastStatus);
        Assert.DoesNotContain("plain.bin", app.FileRequests());
        Assert.False(run.GameStarted);
        Assert.Null(app.LocalManifest());
    }
}
