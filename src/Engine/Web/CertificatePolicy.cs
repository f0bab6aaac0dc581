using System.Net.Security;

namespace Engine.Web;

/// <summary>
/// Decides, during the TLS handshake of a request, whether to accept the server's certificate.
/// Requests that share a policy object share its connections; a request without a policy
/// gets the platform's standard validation.
/// </summary>
public abstract class CertificatePolicy
{
    /// <summary>The platform's standard validation: a trusted chain and a matching host name.</summary>
    public static CertificatePolicy Standard { get; } = new StandardCertificatePolicy();

    /// <summary>
    /// Accepts or refuses the server certificate, given as its DER bytes; <paramref name="standardErrors"/>
    /// tells what the standard validation found. Runs on a background thread.
    /// </summary>
    public abstract bool Accept(byte[] certificate, SslPolicyErrors standardErrors);

    private sealed class StandardCertificatePolicy : CertificatePolicy
    {
        public override bool Accept(byte[] certificate, SslPolicyErrors standardErrors) => standardErrors == SslPolicyErrors.None;
    }
}
