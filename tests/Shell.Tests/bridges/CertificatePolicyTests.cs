/*
 * Puts each certificate policy to the test in a real TLS handshake: a test serves a folder over
 * HTTPS with a certificate of its choice, fetches hello.txt under a policy, and reads the text or
 * a network error from the finished request. Serve starts the server on the thread pool, while
 * Fetch steps the player's frames on the test thread until the request ends.
 */
using WebRequest = Engine.Web.WebRequest;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Web;
using ResourceServer;

namespace Shell.Tests.bridges;

/// <summary>The certificate policies against a real HTTPS server (Kestrel) on loopback.</summary>
public sealed class CertificatePolicyTests : PlayerTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test a folder of its own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "certificate-tests-" + Guid.NewGuid().ToString("N"));

    public CertificatePolicyTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "hello.txt"), "hello");
    }

    [Fact]
    public void The_pinned_key_accepts_its_server_and_refuses_any_other_key_even_in_another_letter_case()
    {
        using var certificate = SelfSignedCertificate.ForLoopback();
        var key = certificate.GetPublicKeyString();
        Assert.Equal(540, key.Length);
        // The key text is in upper case, which is what makes its lower-case form below a different
        // text for an exact comparison.
        Assert.Equal(key.ToUpperInvariant(), key);
        using var server = Serve(certificate);

        Assert.Equal("hello", Fetch(server, new AcceptAllCertificatesSignedWithASpecificPublicKey(key)).Text);
        using var other = SelfSignedCertificate.ForLoopback();
        Assert.True(Fetch(server, new AcceptAllCertificatesSignedWithASpecificPublicKey(other.GetPublicKeyString())).IsNetworkError);
        Assert.True(Fetch(server, new AcceptAllCertificatesSignedWithASpecificPublicKey(key.ToLowerInvariant())).IsNetworkError);
        // Bytes that are no certificate are refused even though the platform reports no policy
        // errors.
        Assert.False(new AcceptAllCertificatesSignedWithASpecificPublicKey(key).Accept([1, 2, 3], System.Net.Security.SslPolicyErrors.None));
    }

    [Fact]
    public void The_built_in_key_is_that_of_the_development_certificate()
    {
        var folder = Path.Combine(RepositoryRoot.Locate(), "tools", "ResourceServer", "dev-certificate");
        using var pem = X509Certificate2.CreateFromPemFile(Path.Combine(folder, "dev-cert.pem"), Path.Combine(folder, "dev-key.pem"));
        // A private key read from PEM lives only in memory, and TLS on Windows cannot serve with
        // such a key; the trip through PKCS#12 gives one it can use.
        using var certificate = X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
        Assert.Equal(certificate.GetPublicKeyString(), AcceptAllCertificatesSignedWithASpecificPublicKey.PUB_KEY);
        using var server = Serve(certificate);
        Assert.Equal("hello", Fetch(server, new AcceptAllCertificatesSignedWithASpecificPublicKey()).Text);
    }

    [Fact]
    public void BypassCertificate_accepts_a_self_signed_server_that_the_standard_validation_refuses()
    {
        using var certificate = SelfSignedCertificate.ForLoopback();
        using var server = Serve(certificate);
        // The standard policy is tried first on the same server, so the success that follows can
        // only come from the bypass.
        Assert.True(Fetch(server, CertificatePolicy.Standard).IsNetworkError);
        Assert.Equal("hello", Fetch(server, new BypassCertificate()).Text);
    }

    public override void Dispose()
    {
        base.Dispose();
        // The servers are stopped by the using declarations when the test body ends, so none still
        // serves this folder when it is deleted.
        Directory.Delete(root, recursive: true);
    }

    // Started and stopped off the test thread, whose posting context runs only when frames are stepped.
    private Server Serve(X509Certificate2 certificate) =>
        new(Task.Run(() => ResourceServerHost.StartAsync(new ResourceServerOptions { Root = root, Certificate = certificate, RequestLog = _ => { } })).GetAwaiter().GetResult());

    private WebRequest Fetch(Server server, CertificatePolicy policy)
    {
        var request = WebRequest.Get(server.Host.HttpsUrl + "/hello.txt");
        request.CertificatePolicy = policy;
        request.Send();
        Player.StepUntil(() => request.IsDone, describe: () => "the request to end");
        // Callers read Text and IsNetworkError after this, so both must stay readable on a
        // disposed request.
        request.Dispose();
        return request;
    }

    private sealed class Server(ResourceServerHost host) : IDisposable
    {
        public ResourceServerHost Host { get; } = host;

        /// <summary>
        /// Stops the host on the thread pool, as Serve starts it: a continuation posted to the test
        /// thread would wait for a frame that cannot come while that thread is blocked here.
        /// </summary>
        public void Dispose() => Task.Run(() => Host.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }
}
