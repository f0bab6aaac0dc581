/*
 * Runs the app against a loopback server with a self-signed certificate and checks which requests
 * accept it. Handing the certificate to LaunchEnvironment makes the server speak HTTPS and picks a
 * region whose download address starts with https. The standard validation has to turn that server
 * down, while a request that pins the certificate gets its answer. A sent request is awaited by
 * stepping the launched app's frames until it is done.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Resources.Tests;

[Collection(ProcessWide.Name)]
public sealed class HttpsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the certificate exists when the
    /// constructor hands it to the environment.
    /// </summary>
    private readonly X509Certificate2 certificate = SelfSignedCertificate.ForLoopback();
    private readonly LaunchEnvironment app;

    public HttpsTests() => app = new LaunchEnvironment(certificate);

    public void Dispose()
    {
        // The server serves with the certificate, so the environment goes first.
        app.Dispose();
        certificate.Dispose();
    }

    [Fact]
    public void A_self_signed_server_fails_the_standard_validation_and_the_manifest_is_retried()
    {
        app.PublishManifest([]);

        using var run = app.Launch().StepUntilStatus("Net connect failed, retry 2 times ...");

        Assert.StartsWith("https://", ZANDREL.Version.DownResUrl, StringComparison.Ordinal);
        Assert.Equal(
            ["Check the resoures file ...", "Unzip the local file ...", "Checking game resources ...", "Net connect failed, retry 1 times ...",
             "Checking game resources ...", "Net connect failed, retry 2 times ..."],
            run.Texts);
        // The handshake failed, so no request ever reached the server.
        Assert.Empty(app.Requests);
    }

    [Fact]
    public void The_server_serves_https_to_a_request_whose_policy_trusts_its_certificate()
    {
        app.PublishManifest(["a.bin:1"]);
        using var run = app.Launch();
        using var request = Engine.Web.WebRequest.Get(ZANDREL.Version.DownResUrl + "/android/info.txt");
        // The policy must be set before Send, because the handshake consults it.
        request.CertificatePolicy = new PinnedCertificate(certificate.RawData);

        request.Send();
        run.StepUntil(() => request.IsDone);

        Assert.False(request.IsNetworkError);
        Assert.Equal(["a.bin:1"], ResInfo.FromJson(request.Text)!.filelist);
    }

    [Theory]
    [InlineData("https")]
    [InlineData("HTTPS")]
    [InlineData("Https")]
    public void Secure_requests_check_the_certificate_whatever_the_letter_case(string scheme)
    {
        using var run = app.Launch();
        // The port is taken from the app's own address, so the cases differ only in how the scheme
        // is spelled.
        var port = new Uri(ZANDREL.Version.DownResUrl).Port;
        using var request = SecureWebRequest.Get($"{scheme}://127.0.0.1:{port}/{app.Region}/down/android/info.txt");

        request.Send();
        run.StepUntil(() => request.IsDone);

        Assert.Same(Engine.Web.CertificatePolicy.Standard, request.CertificatePolicy);
        Assert.True(request.IsNetworkError);
    }

    [Theory]
    [InlineData("http://127.0.0.1/x")]
    [InlineData("file:///tmp/x")]
    public void Other_schemes_get_no_certificate_handling(string uri)
    {
        using var request = SecureWebRequest.Get(uri);

        Assert.Null(request.CertificatePolicy);
    }

    private sealed class PinnedCertificate(byte[] trusted) : Engine.Web.CertificatePolicy
    {
        /// <summary>
        /// The standard errors are ignored on purpose: a self-signed certificate has them, and only
        /// equal length and equal bytes decide.
        /// </summary>
        public override bool Accept(byte[] certificate, System.Net.Security.SslPolicyErrors standardErrors) => certificate.AsSpan().SequenceEqual(trusted);
    }
}
