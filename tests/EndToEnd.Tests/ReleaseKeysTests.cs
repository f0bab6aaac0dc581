/*
 * Runs the release tool's keys command as a separate process on key files made by openssl and on
 * the repository's development certificate. The good case compares the printed settings with
 * openssl's own export and with the pinned key built into the app; the bad cases give each option
 * a file of the wrong kind and expect a single error line.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>tools/Release keys: the values of the key build settings from the files a release keeps.</summary>
public sealed class ReleaseKeysTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xunit creates a new instance for each test case, so every case has its own folder and the
    /// fixed file names cannot collide.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zandrel-keys-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Prints_the_update_key_as_openssl_does_and_the_pinned_key_of_the_certificate()
    {
        var key = Path.Combine(folder, "update-key.pem");
        Assert.Empty(OpenSsl("genpkey", "-algorithm", "ed25519", "-out", key));
        var certificate = Path.Combine(Demo.Repository.Locate(AppContext.BaseDirectory).Root, "tools", "ResourceServer", "dev-certificate", "dev-cert.pem");

        using var keys = ChildProcess.Start(ChildProcess.Tool("Release", "keys", "--update-key", key, "--certificate", certificate));

        Assert.True(keys.WaitForExit(Patience));
        Assert.Equal(0, keys.ExitCode);
        // The expected value is the whole DER encoding of the public key in Base64, not just the
        // raw key bytes.
        var publicKey = Convert.ToBase64String(OpenSsl("pkey", "-in", key, "-pubout", "-outform", "DER"));
        Assert.Equal([$"ZandrelUpdatePublicKey={publicKey}", $"ZandrelPinnedPublicKey={ZANDREL.BuildSettings.PinnedPublicKey}"], keys.Output);
    }

    [Theory]
    [InlineData("--certificate", "update-key.pem", "is not an RSA key")]
    [InlineData("--update-key", "dev-cert.pem", "is not an Ed25519 private key")]
    public void A_file_of_the_other_kind_gives_one_line_and_exit_code_1(string option, string file, string message)
    {
        var key = Path.Combine(folder, "update-key.pem");
        Assert.Empty(OpenSsl("genpkey", "-algorithm", "ed25519", "-out", key));
        Assert.Empty(OpenSsl("req", "-x509", "-key", key, "-subj", "/CN=ed", "-days", "1", "-out", Path.Combine(folder, "ed-cert.pem")));
        // Only dev-cert.pem selects the repository's certificate; the other case uses the Ed25519
        // certificate just made, which is a valid certificate but holds no RSA key.
        var path = file == "dev-cert.pem" ? Path.Combine(Demo.Repository.Locate(AppContext.BaseDirectory).Root, "tools", "ResourceServer", "dev-certificate", file) : Path.Combine(folder, "ed-cert.pem");

        using var keys = ChildProcess.Start(ChildProcess.Tool("Release", "keys", option, path));

        Assert.True(keys.WaitForExit(Patience));
        Assert.Equal(1, keys.ExitCode);
        Assert.Contains(message, Assert.Single(keys.Errors), StringComparison.Ordinal);
    }

    /// <summary>Runs openssl; returns what it wrote to its standard output.</summary>
    private static byte[] OpenSsl(params string[] arguments)
    {
        var start = new ProcessStartInfo("openssl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        // Copied as raw bytes, because DER is binary and decoding it as text would corrupt it.
        process.StandardOutput.BaseStream.CopyTo(output);
        process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(Patience));
        // Callers need not check for failure: a non-zero exit fails the test here.
        Assert.Equal(0, process.ExitCode);
        return output.ToArray();
    }
}
