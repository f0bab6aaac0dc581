using NSec.Cryptography;

/// <summary>
/// Checks "info.txt.sig", the raw 64-byte Ed25519 signature of the exact bytes of "info.txt", with
/// the build's update public key. Without a key, updates are not signed.
/// </summary>
public sealed class ManifestSignature
{
    private const int SignatureLength = 64;

    private readonly PublicKey? key;

    private ManifestSignature(PublicKey? key) => this.key = key;

    /// <summary>A check that accepts no signature: what a build with an unreadable update key trusts.</summary>
    public static ManifestSignature Untrusting { get; } = new(null);

    /// <summary>
    /// The update public key in use: base64 of the Ed25519 SubjectPublicKeyInfo DER, the build setting
    /// ZandrelUpdatePublicKey unless replaced; empty for unsigned updates.
    /// </summary>
    public static string PublicKeyText { get; set; } = ZANDREL.BuildSettings.UpdatePublicKey;

    /// <summary>The check for <see cref="PublicKeyText"/>; null when it is empty (updates are not signed).</summary>
    /// <exception cref="FormatException">The key is not base64 of an Ed25519 public key.</exception>
    public static ManifestSignature? ForBuild() => PublicKeyText.Length == 0 ? null : FromPublicKey(PublicKeyText);

    /// <summary>A check for the public key given as base64 of its SubjectPublicKeyInfo DER.</summary>
    /// <exception cref="FormatException">The text is not base64 of an Ed25519 public key.</exception>
    public static ManifestSignature FromPublicKey(string base64)
    {
        if (PublicKey.TryImport(SignatureAlgorithm.Ed25519, Convert.FromBase64String(base64), KeyBlobFormat.PkixPublicKey, out var key) && key is not null)
        {
            return new ManifestSignature(key);
        }
        throw new FormatException("The update public key is not the SubjectPublicKeyInfo of an Ed25519 key.");
    }

    /// <summary>Whether <paramref name="signature"/> is this key's signature of exactly <paramref name="manifest"/>.</summary>
    public bool Verify(ReadOnlySpan<byte> manifest, ReadOnlySpan<byte> signature) =>
        key is not null && signature.Length == SignatureLength && SignatureAlgorithm.Ed25519.Verify(key, manifest, signature);
}
