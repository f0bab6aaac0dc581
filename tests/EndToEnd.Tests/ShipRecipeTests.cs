/*
 * Runs the README's release recipe end to end and then starts the client it produced. An HTTPS
 * resource server comes up first on the release folder, because its address has to go into the
 * client's build; the recipe then fills that folder while the server is running. Once bash
 * succeeds, the packed files are checked, the client is unpacked below a temporary home, and its
 * output shows whether it found the game server.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography.X509Certificates;
using ResourceServer;

namespace EndToEnd.Tests;

/// <summary>
/// The README's "Ship the client" recipe, run as written from the repository's root with bash (the
/// placeholders filled, one system, a development release), and its client run against the root it
/// packed, served over HTTPS with the development certificate trusted for that run only.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ShipRecipeTests : IDisposable
{
    /// <summary>
    /// Not passed to the recipe by this test: the README's own text has to lead to this address,
    /// which is checked in server.json and again in the client's output.
    /// </summary>
    private const string GameServer = "play.example.com:4000";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string home = Directory.CreateTempSubdirectory("zandrel-home-").FullName;
    private readonly Demo.Repository repository = Demo.Repository.Locate(AppContext.BaseDirectory);

    public void Dispose() => Directory.Delete(home, recursive: true);

    [LinuxFact]
    public async Task The_released_client_finds_its_game_server_and_the_root_holds_no_app_files()
    {
        var certificateFolder = Path.Combine(repository.Root, "tools", "ResourceServer", "dev-certificate");
        var certificate = Path.Combine(certificateFolder, "dev-cert.pem");
        var www = Directory.CreateDirectory(Path.Combine(repository.Root, "artifacts", "release", "www")).FullName;
        await using var server = await ResourceServerHost.StartAsync(new ResourceServerOptions
        {
            Root = www,
            HttpsPort = 0,
            Certificate = X509Certificate2.CreateFromPemFile(certificate, Path.Combine(certificateFolder, "dev-key.pem")),
            RequestLog = _ => { },
        });
        var host = new Uri(server.HttpsUrl!).Authority;
        // Parts that the switch does not match become empty, which leaves one runtime and a
        // development release, with the example host replaced by the running server's.
        var script = ShipRecipe.Script(
            Path.Combine(repository.Root, "README.md"),
            "## Ship the client",
            new Dictionary<string, string>
            {
                ["ZANDREL_FILE_KEY_SEED"] = "ship-recipe-seed",
                ["ZANDREL_PACKET_KEY_SEED"] = "shiprcpe",
                ["ZandrelPinnedPublicKey"] = ZANDREL.BuildSettings.PinnedPublicKey,
            },
            part => part switch
            {
                "--property ZandrelResourceHost=res.example.com" => $"--property ZandrelResourceHost={host}",
                "--runtime linux-x64" or "--development" => part,
                _ => "",
            });

        var (code, output) = RunBash(script);

        Assert.True(code == 0, $"The recipe failed with {code}:\n{script}\n{output}");
        Assert.True(File.Exists(Path.Combine(home, ".zandrel", "keys", "update-key.pem")), "The update key is not outside the repository.");
        var down = Path.Combine(www, ZANDREL.BuildSettings.RegionId, "down", "android");
        Assert.Equal("{\"ip\":\"play.example.com\",\"port\":4000}\n", File.ReadAllText(Path.Combine(down, "server.json")));
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(www, "*", SearchOption.AllDirectories), path => path.Contains("StreamingAssets", StringComparison.Ordinal) || path.EndsWith("res.zip", StringComparison.Ordinal));

        var app = Unpack(Path.Combine(repository.Root, "artifacts", "release", "ZandrelClient-linux-x64.tar.gz"));
        var start = new ProcessStartInfo(Path.Combine(app, "ZandrelClient")) { WorkingDirectory = home };
        // Set for the client process alone. Without SSL_CERT_FILE, OpenSSL would not accept the
        // development certificate and the HTTPS requests would fail.
        start.Environment["XDG_DATA_HOME"] = home;
        start.Environment["ZANDREL_HEADLESS"] = "1";
        start.Environment["SSL_CERT_FILE"] = certificate;
        using var client = ChildProcess.Start(start);

        client.WaitForLine("Target Rush starts.", Patience);
        client.WaitForLine($"Game server {GameServer} (from server.json).", Patience);
        Assert.DoesNotContain(client.Output, line => line.Contains("[error]", StringComparison.Ordinal));
    }

    private (int Code, string Output) RunBash(string script)
    {
        var start = new ProcessStartInfo("bash") { WorkingDirectory = repository.Root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With these options bash stops at a failing command, an unset variable or a failing
        // pipeline stage, so a later success cannot hide a broken step.
        foreach (var argument in new[] { "-euo", "pipefail", "-c", script }) start.ArgumentList.Add(argument);
        // The key goes below this test's home; the builds keep the user's package cache and NuGet settings.
        var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Both folders are normally derived from HOME, which is redirected below, so they are
        // pinned to the user's real ones first.
        start.Environment["NUGET_PACKAGES"] = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } packages ? packages : Path.Combine(user, ".nuget", "packages");
        start.Environment["DOTNET_CLI_HOME"] = Environment.GetEnvironmentVariable("DOTNET_CLI_HOME") is { Length: > 0 } cli ? cli : user;
        start.Environment["HOME"] = home;
        foreach (var name in new[] { "ZANDREL_FILE_KEY_SEED", "ZANDREL_PACKET_KEY_SEED", "ZANDREL_UPDATE_PUBLIC_KEY" }) start.Environment.Remove(name);
        using var bash = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read; reading one
        // after the other could block both processes once a pipe fills.
        var errors = bash.StandardError.ReadToEndAsync();
        var output = bash.StandardOutput.ReadToEnd();
        Assert.True(bash.WaitForExit(TimeSpan.FromMinutes(15)), "The recipe did not end.");
        return (bash.ExitCode, output + errors.Result);
    }

    private string Unpack(string archive)
    {
        var target = Directory.CreateDirectory(Path.Combine(home, "client")).FullName;
        using (var file = File.OpenRead(archive))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        {
            TarFile.ExtractToDirectory(gzip, target, overwriteFiles: false);
        }
        // The archive is expected to hold this folder, in which the caller looks for the
        // executable of the same name.
        return Path.Combine(target, "ZandrelClient");
    }
}
