using System.Security.Cryptography.X509Certificates;
using NSec.Cryptography;

namespace Release;

/// <summary>The build settings' key values, computed from the files they come from.</summary>
public static class ReleaseKeys
{
    /// <summary>ZandrelUpdatePublicKey: base64 of the SubjectPublicKeyInfo of the Ed25519 key in a PKCS#8 PEM file (openssl genpkey -algorithm ed25519).</summary>
    /// <exception cref="InvalidDataException">The file holds no Ed25519 private key.</exception>
    public static string UpdatePublicKey(string privateKeyFile)
    {
        if (!Key.TryImport(SignatureAlgorithm.Ed25519, File.ReadAllBytes(privateKeyFile), KeyBlobFormat.PkixPrivateKeyText, out var key) || key is null)
        {
            throw new InvalidDataException($"{privateKeyFile} is not an Ed25519 private key in PKCS#8 PEM.");
        }
        using (key) return Convert.ToBase64String(key.PublicKey.Export(KeyBlobFormat.PkixPublicKey));
    }

    /// <summary>ZandrelPinnedPublicKey: the uppercase hexadecimal of the DER RSA public key of a certificate (PEM or DER).</summary>
    /// <exception cref="InvalidDataException">The certificate's key is not an RSA key.</exception>
    public static string PinnedPublicKey(string certificateFile)
    {
        using var certificate = X509CertificateLoader.LoadCertificateFromFile(certificateFile);
        if (certificate.GetRSAPublicKey() is not { } rsa) throw new InvalidDataException($"The key of {certificateFile} is not an RSA key; the pinned key must be one.");
        rsa.Dispose();
        return Convert.ToHexString(certificate.GetPublicKey());
    }
}
