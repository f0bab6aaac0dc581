using System.Net.Security;
using Engine.Web;

/// <summary>
/// A certificate policy that accepts every server certificate, trusted or not. Attach it only to
/// requests whose server cannot present a trusted certificate and whose content needs no protection.
/// </summary>
public sealed class BypassCertificate : CertificatePolicy
{
    /// <summary>Accepts the certificate, always.</summary>
    public override bool Accept(byte[] certificate, SslPolicyErrors standardErrors) => true;
}
