using Engine.App;
using Engine.Web;

/// <summary>Makes every HTTP request of the launch code.</summary>
public static class SecureWebRequest
{
    /// <summary>
    /// A new GET request for <paramref name="uri"/>, not yet sent. An https address (in any letter
    /// case) checks the server certificate by the platform's standard validation; other schemes
    /// (http, file) get no certificate handling. The body is bounded by <see cref="ResourceLimits"/>,
    /// and a request that fails logs an error line with its address and the reason.
    /// </summary>
    public static WebRequest Get(string uri) => Get(uri, logFailure: true);

    /// <summary>As <see cref="Get(string)"/>; without <paramref name="logFailure"/> the caller says what a failure means itself.</summary>
    internal static WebRequest Get(string uri, bool logFailure)
    {
        var request = Prepare(uri);
        if (logFailure) request.Completed += LogFailure;
        return request;
    }

    /// <summary>A request as <see cref="Get(string)"/> makes it, whose failures go to <paramref name="failures"/> instead of a line each.</summary>
    internal static WebRequest Get(string uri, RepeatedFailureLog failures)
    {
        var request = Prepare(uri);
        request.Completed += operation => failures.Completed((WebRequest)operation);
        return request;
    }

    private static WebRequest Prepare(string uri)
    {
        var request = WebRequest.Get(uri);
        if (uri.StartsWith("https:", StringComparison.OrdinalIgnoreCase)) request.CertificatePolicy = CertificatePolicy.Standard;
        request.MaxTextBytes = ResourceLimits.ManifestMaxBytes;
        request.MaxFileBytes = ResourceLimits.FileMaxBytes;
        request.MinimumRate = ResourceLimits.MinimumBodyRate;
        return request;
    }

    /// <summary>Logs the error line of a request that failed: its address and the reason.</summary>
    internal static void LogFailure(Engine.Loop.Routines.AsyncOperation operation)
    {
        var request = (WebRequest)operation;
        if (request.IsNetworkError || request.IsHttpError) Log.Error($"GET {request.Url} failed: {request.Error}");
    }
}
