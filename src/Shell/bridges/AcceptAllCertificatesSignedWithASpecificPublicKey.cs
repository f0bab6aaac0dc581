using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Web;

/// <summary>
/// A certificate policy that pins one public key: it accepts a server certificate exactly when the
/// certificate's public key is <see cref="PUB_KEY"/>, whoever signed it.
/// </summary>
public sealed class AcceptAllCertificatesSignedWithASpecificPublicKey : CertificatePolicy
{
    /// <summary>The pinned key: uppercase hexadecimal of the DER RSA public key (540 digits for a 2048-bit modulus), a build setting.</summary>
    public static readonly string PUB_KEY = ZANDREL.BuildSettings.PinnedPublicKey;

    private readonly string pinnedKey;

    /// <summary>Pins <see cref="PUB_KEY"/>.</summary>
    public AcceptAllCertificatesSignedWithASpecificPublicKey()
        : this(PUB_KEY)
    {
    }

    internal AcceptAllCertificatesSignedWithASpecificPublicKey(string pinnedKey) => this.pinnedKey = pinnedKey;

    /// <summary>Accepts when the certificate's public key, as uppercase hexadecimal, equals the pinned key exactly; refuses data that is no certificate.</summary>
    public override bool Accept(byte[] certificate, SslPolicyErrors standardErrors)
    {
        try
        {
            using var parsed = X509CertificateLoader.LoadCertificate(certificate);
            return string.Equals(parsed.GetPublicKeyString(), pinnedKey, StringComparison.Ordinal);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
