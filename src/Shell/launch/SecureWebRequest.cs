using Engine.Web;

/// <summary>Makes every HTTP request of the launch code.</summary>
public static class SecureWebRequest
{
    /// <summary>
    /// A new GET request for <paramref name="uri"/>, not yet sent. An https address (in any letter
    /// case) checks the server certificate by the platform's standard validation; other schemes
    /// (http, file) get no certificate handling.
    /// </summary>
    public static WebRequest Get(string uri)
    {
        var request = WebRequest.Get(uri);
        if (uri.StartsWith("https:", StringComparison.OrdinalIgnoreCase)) request.CertificatePolicy = CertificatePolicy.Standard;
        return request;
    }
}
