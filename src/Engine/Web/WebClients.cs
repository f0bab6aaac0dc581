using System.Runtime.CompilerServices;

namespace Engine.Web;

/// <summary>
/// The shared HTTP clients: one for requests without a certificate policy and one per policy
/// object, so pooled connections are only reused under the policy that accepted them.
/// </summary>
internal static class WebClients
{
    private static readonly HttpClient Default = Create(null);
    private static readonly ConditionalWeakTable<CertificatePolicy, HttpClient> ByPolicy = new();

    public static HttpClient For(CertificatePolicy? policy) => policy is null ? Default : ByPolicy.GetValue(policy, Create);

    private static HttpClient Create(CertificatePolicy? policy)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        if (policy is not null)
        {
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                certificate is not null && policy.Accept(certificate.GetRawCertData(), errors);
        }
        // Large downloads may take long; a stalled body is caught by the request's idle timeout instead.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
