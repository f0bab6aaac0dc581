using NSec.Cryptography;
using Zandrel.Launch.Release;

namespace Release.Install;

/// <summary>
/// Signs the shell feed: "shell-release.json" with the length and SHA-256 of every package in the feed
/// folder, and "shell-release.json.sig", its raw Ed25519 signature by the update key's private half, so a
/// shell built with that update key applies only these packages.
/// </summary>
internal static class FeedStatement
{
    /// <summary>Writes the statement and its signature into <paramref name="feed"/>, signed with the PKCS#8 PEM key <paramref name="signingKey"/>.</summary>
    public static void Write(string feed, string signingKey)
    {
        var packages = Directory.GetFiles(feed, "*.nupkg").Select(Facts).ToList();
        var statement = ShellReleaseStatement.ToJson(packages);
        File.WriteAllBytes(Path.Combine(feed, ShellReleaseStatement.FileName), statement);
        File.WriteAllBytes(Path.Combine(feed, ShellReleaseStatement.SignatureFileName), Sign(signingKey, statement));
        Console.WriteLine($"{ShellReleaseStatement.FileName}: {packages.Count} packages signed.");
    }

    private static ShellPackageFile Facts(string path)
    {
        var facts = FileFacts.OfFile(path);
        return new ShellPackageFile(Path.GetFileName(path), facts.Length, facts.Sha256);
    }

    private static byte[] Sign(string keyFile, byte[] data)
    {
        if (!Key.TryImport(SignatureAlgorithm.Ed25519, File.ReadAllBytes(keyFile), KeyBlobFormat.PkixPrivateKeyText, out var key) || key is null)
        {
            throw new InvalidOperationException($"The signing key {keyFile} is not an Ed25519 private key in PKCS#8 PEM.");
        }
        using (key) return SignatureAlgorithm.Ed25519.Sign(key, data);
    }
}
