using NSec.Cryptography;

namespace Pack;

/// <summary>Signs a manifest with an Ed25519 private key: the raw 64-byte signature of its exact bytes, as openssl pkeyutl -rawin checks it.</summary>
public static class ManifestSigner
{
    /// <summary>Signs <paramref name="manifest"/> with the key in the PKCS#8 PEM file <paramref name="keyFile"/> (as openssl genpkey -algorithm ed25519 writes it).</summary>
    /// <exception cref="PackException">The file is missing or holds no Ed25519 private key.</exception>
    public static byte[] Sign(string keyFile, ReadOnlySpan<byte> manifest)
    {
        if (!File.Exists(keyFile)) throw new PackException($"The signing key {keyFile} does not exist.");
        var pem = File.ReadAllBytes(keyFile);
        if (!Key.TryImport(SignatureAlgorithm.Ed25519, pem, KeyBlobFormat.PkixPrivateKeyText, out var key) || key is null)
        {
            throw new PackException($"The signing key {keyFile} is not an Ed25519 private key in PKCS#8 PEM.");
        }
        using (key) return SignatureAlgorithm.Ed25519.Sign(key, manifest);
    }
}
