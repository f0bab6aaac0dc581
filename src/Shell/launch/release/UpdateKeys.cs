using NSec.Cryptography;

namespace Zandrel.Launch.Release;

/// <summary>
/// The build's update public keys: a release statement counts as signed when one of them made its
/// raw 64-byte Ed25519 signature. More than one key is listed while a key is being replaced.
/// </summary>
internal sealed class UpdateKeys
{
    /// <summary>The build setting that lists the keys, named in every line about them.</summary>
    public const string Setting = "ZandrelUpdatePublicKey";

    private const int SignatureLength = 64;

    private readonly PublicKey[] keys;

    private UpdateKeys(PublicKey[] keys) => this.keys = keys;

    /// <summary>
    /// The keys in use: base64 of each Ed25519 SubjectPublicKeyInfo DER, separated by ";", the build setting
    /// unless a test replaces it; empty for unsigned updates.
    /// </summary>
    public static string Text { get; set; } = ZANDREL.BuildSettings.UpdatePublicKey;

    /// <summary>The keys of <see cref="Text"/>; null when it lists none (updates are not signed).</summary>
    /// <exception cref="FormatException">A listed key is not base64 of an Ed25519 SubjectPublicKeyInfo.</exception>
    public static UpdateKeys? ForBuild() => Parse(Text);

    /// <summary>The keys of a ";"-separated list; null when it lists none.</summary>
    /// <exception cref="FormatException">A listed key is not base64 of an Ed25519 SubjectPublicKeyInfo.</exception>
    public static UpdateKeys? Parse(string list)
    {
        var texts = list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (texts.Length == 0) return null;
        return new UpdateKeys(texts.Select((text, i) => Import(text, i + 1, texts.Length)).ToArray());
    }

    /// <summary>Whether one of the keys made <paramref name="signature"/> of exactly <paramref name="data"/>.</summary>
    public bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature)
    {
        if (signature.Length != SignatureLength) return false;
        foreach (var key in keys)
        {
            if (SignatureAlgorithm.Ed25519.Verify(key, data, signature)) return true;
        }
        return false;
    }

    private static PublicKey Import(string text, int position, int count)
    {
        var which = count == 1 ? "the key" : $"key {position} of {count}";
        byte[] der;
        try
        {
            der = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new FormatException($"{which} is not base64");
        }
        if (PublicKey.TryImport(SignatureAlgorithm.Ed25519, der, KeyBlobFormat.PkixPublicKey, out var key) && key is not null) return key;
        throw new FormatException($"{which} is not the SubjectPublicKeyInfo of an Ed25519 key");
    }
}
