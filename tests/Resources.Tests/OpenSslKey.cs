using System.Diagnostics;

namespace Resources.Tests;

/// <summary>An Ed25519 key pair made by openssl, as a release manager makes one: the PKCS#8 PEM private key and the base64 public key the build is given.</summary>
internal sealed class OpenSslKey : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("zandrel-key-").FullName;

    public OpenSslKey()
    {
        PemPath = Path.Combine(directory, "key.pem");
        PublicPemPath = Path.Combine(directory, "pub.pem");
        Run("genpkey", "-algorithm", "ed25519", "-out", PemPath);
        Run("pkey", "-in", PemPath, "-pubout", "-out", PublicPemPath);
        var der = Path.Combine(directory, "pub.der");
        Run("pkey", "-in", PemPath, "-pubout", "-outform", "DER", "-out", der);
        PublicKeyBase64 = Convert.ToBase64String(File.ReadAllBytes(der));
    }

    /// <summary>The private key, PKCS#8 PEM.</summary>
    public string PemPath { get; }

    /// <summary>The public key, SubjectPublicKeyInfo PEM.</summary>
    public string PublicPemPath { get; }

    /// <summary>The public key's SubjectPublicKeyInfo DER in base64: the value of ZandrelUpdatePublicKey.</summary>
    public string PublicKeyBase64 { get; }

    /// <summary>Whether openssl accepts <paramref name="signature"/> as this key's signature of the exact bytes of <paramref name="file"/>.</summary>
    public bool Verifies(string file, string signature) =>
        Run(check: false, "pkeyutl", "-verify", "-pubin", "-inkey", PublicPemPath, "-rawin", "-in", file, "-sigfile", signature) == 0;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private static void Run(params string[] arguments) => Run(check: true, arguments);

    private static int Run(bool check, params string[] arguments)
    {
        var start = new ProcessStartInfo("openssl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var openssl = Process.Start(start)!;
        var output = openssl.StandardOutput.ReadToEndAsync();
        var errors = openssl.StandardError.ReadToEnd();
        if (!openssl.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException("openssl did not finish.");
        if (check && openssl.ExitCode != 0) throw new InvalidOperationException($"openssl {string.Join(' ', arguments)} failed: {errors}{output.Result}");
        return openssl.ExitCode;
    }
}
