/*
 * Runs the shell's update against a real nginx process and checks how that server answers
 * requests. The constructor lays out a small resource folder, PackRoot turns it into a download
 * root, and NginxServer serves that root. Three tests follow this order, because a launch or a
 * request needs a packed root and a running server. The https test packs and serves nothing: it
 * has nginx check a configuration written into the same temporary folder.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Pack;

namespace Resources.Tests;

/// <summary>The update against nginx serving a packed download root with the deploy guide's configuration.</summary>
[Collection(ProcessWide.Name)]
public sealed class NginxUpdateTests : IDisposable
{
    /// <summary>
    /// One environment lasts for a whole test, so the files cached by one launch are still there
    /// for the next.
    /// </summary>
    private readonly LaunchEnvironment app = new();
    private readonly string root = Directory.CreateTempSubdirectory("zandrel-cdn-").FullName;
    private readonly string resources;

    /// <summary>
    /// xUnit builds a new instance for each test, so a change one test makes to these files does
    /// not reach another.
    /// </summary>
    public NginxUpdateTests()
    {
        resources = Directory.CreateDirectory(Path.Combine(root, "resources")).FullName;
        File.WriteAllText(Path.Combine(resources, "cfg.txt"), "config 1");
        Directory.CreateDirectory(Path.Combine(resources, "ab"));
        File.WriteAllText(Path.Combine(resources, "ab", "ui.ab"), "bundle");
    }

    /// <summary>
    /// Lies beside the resource folder, not in it, because the packer refuses an output root inside
    /// a folder it packs.
    /// </summary>
    private string DownloadRoot => Path.Combine(root, "www");

    /// <summary>
    /// The closing slash matters: as a base address without it, a relative name would replace
    /// "android" instead of being added after it.
    /// </summary>
    private string PlatformPath => $"/{app.Region}/down/android/";

    public void Dispose()
    {
        app.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Packs the resource folder as it stands now, so a second call publishes edits made since the
    /// first. StreamingAssets is left unset and not pointed at the app's own folder, so the first
    /// launch has to download its files.
    /// </summary>
    private void PackRoot() => Pack.Packer.Run(new PackOptions
    {
        Assembly = LaunchEnvironment.GameAssembly,
        ResourceFolders = [resources],
        OutputRoot = DownloadRoot,
        Region = app.Region,
        AppVersion = "1.0.0",
    });

    [NginxFact]
    public void The_update_downloads_every_file_then_nothing_then_exactly_the_changed_file()
    {
        PackRoot();
        using var nginx = NginxServer.Start(DownloadRoot);
        // The host name is static and must be set before the first launch, or the shell would not
        // ask this server.
        ZANDREL.Version.HostName = nginx.Host;

        using (var first = app.Launch().RunToEnd())
        {
            Assert.Empty(first.Errors);
            Assert.True(first.GameStarted);
        }
        // The order is that of the manifest, script first. The manifest itself is requested too,
        // but Downloads does not list it.
        Assert.Equal(["game.dat", "ab/ui.ab", "cfg.txt"], nginx.Downloads(PlatformPath));
        Assert.Equal("config 1", app.CachedText("cfg.txt"));

        using (var second = app.Launch().RunToEnd())
        {
            Assert.True(second.GameStarted);
        }
        // The server's record runs on over the launches: still 3 files means the second launch
        // downloaded none. It did ask for info.txt again, so two launches give two such requests.
        Assert.Equal(3, nginx.Downloads(PlatformPath).Count);
        Assert.Equal(2, nginx.Requests().Count(line => line == $"GET {PlatformPath}info.txt 200"));

        // Packing again also writes game.dat anew. It is not downloaded again because its MD5 in
        // the manifest stays the same.
        File.WriteAllText(Path.Combine(resources, "cfg.txt"), "config 2");
        PackRoot();
        using (var third = app.Launch().RunToEnd())
        {
            Assert.True(third.GameStarted);
        }
        // Three files from the first launch, none from the second and one from the third make four
        // entries, with cfg.txt there twice.
        Assert.Equal(["game.dat", "ab/ui.ab", "cfg.txt", "cfg.txt"], nginx.Downloads(PlatformPath));
        Assert.Equal("config 2", app.CachedText("cfg.txt"));
    }

    [NginxFact]
    public async Task The_manifest_the_release_statement_and_their_signatures_are_never_cached_and_every_other_file_is_revalidated()
    {
        PackRoot();
        // These are written after the pack, which creates the folder. The test looks at status and
        // headers, so their text does not matter.
        foreach (var name in new[] { "info.txt.sig", "release.json", "release.json.sig" }) File.WriteAllText(Path.Combine(DownloadRoot, app.Region, "down", "android", name), "signed");
        using var nginx = NginxServer.Start(DownloadRoot);
        using var http = new HttpClient { BaseAddress = new Uri($"http://{nginx.Host}{PlatformPath}") };

        foreach (var name in new[] { "info.txt", "info.txt.sig", "release.json", "release.json.sig" })
        {
            using var response = await http.GetAsync(name);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.True(response.Headers.CacheControl!.NoStore, name);
        }
        foreach (var name in new[] { "game.dat", "cfg.txt", "ab/ui.ab" })
        {
            using var response = await http.GetAsync(name);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            // no-cache lets a client keep a copy but makes it ask before using it, while no-store
            // forbids keeping one. The request below does that asking: it sends the ETag back and
            // expects 304, which carries no body.
            Assert.True(response.Headers.CacheControl!.NoCache, name);
            Assert.False(response.Headers.CacheControl.NoStore, name);

            using var again = new HttpRequestMessage(HttpMethod.Get, name);
            again.Headers.IfNoneMatch.Add(response.Headers.ETag!);
            using var revalidated = await http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, revalidated.StatusCode);
        }
    }

    [NginxFact]
    public async Task Only_files_are_served_and_only_read()
    {
        PackRoot();
        using var nginx = NginxServer.Start(DownloadRoot);
        using var http = new HttpClient { BaseAddress = new Uri($"http://{nginx.Host}") };

        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(PlatformPath)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(PlatformPath + "missing.ab")).StatusCode);
        // Both targets exist, so the refusal comes from the method and not from a missing path.
        Assert.Equal(HttpStatusCode.Forbidden, (await http.PostAsync(PlatformPath + "cfg.txt", new StringContent("x"))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.DeleteAsync(PlatformPath + "info.txt")).StatusCode);
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, PlatformPath + "game.dat"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
    }

    [NginxFact]
    public void The_guide_s_https_site_passes_nginx_s_configuration_check()
    {
        // The configuration check loads the certificate and its key, so the two files must hold a
        // real, matching pair.
        using var certificate = SelfSignedCertificate.ForLoopback();
        var certificateFile = Path.Combine(root, "fullchain.pem");
        var keyFile = Path.Combine(root, "privkey.pem");
        File.WriteAllText(certificateFile, certificate.ExportCertificatePem());
        File.WriteAllText(keyFile, certificate.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());
        // Replace leaves the text alone when it finds no match, so a path changed in the guide's
        // site file must be changed here too.
        var site = File.ReadAllText(Path.Combine(NginxServer.ConfigurationFolder, "zandrel-site.conf"))
            .Replace("/etc/ssl/zandrel/fullchain.pem", certificateFile, StringComparison.Ordinal)
            .Replace("/etc/ssl/zandrel/privkey.pem", keyFile, StringComparison.Ordinal)
            .Replace("/etc/nginx/snippets/zandrel-download.conf", Path.Combine(NginxServer.ConfigurationFolder, "zandrel-download.conf"), StringComparison.Ordinal)
            .Replace("/srv/zandrel/www", root, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(root, "site.conf"), site);
        // The site file is not a whole configuration, so this wraps it in the http block it needs.
        // With two dollar signs, single braces are plain text and double braces insert a value.
        File.WriteAllText(Path.Combine(root, "nginx.conf"), $$"""
            pid {{root}}/nginx.pid;
            events { }
            http { include {{root}}/site.conf; }
            """);

        var check = new ProcessStartInfo(NginxServer.Executable()!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "-t", "-p", root, "-c", Path.Combine(root, "nginx.conf"), "-e", Path.Combine(root, "error.log") }) check.ArgumentList.Add(argument);
        using var nginx = Process.Start(check)!;
        // nginx writes the result of -t to standard error. It is read to its end before the wait,
        // so a long report cannot fill the pipe and stall the process.
        var report = nginx.StandardError.ReadToEnd();
        Assert.True(nginx.WaitForExit(TimeSpan.FromSeconds(30)));

        Assert.True(nginx.ExitCode == 0, report);
        Assert.Contains("test is successful", report, StringComparison.Ordinal);
    }
}
