using System.Security.Cryptography.X509Certificates;

namespace ResourceServer;

/// <summary>What a resource server serves and where it listens (always on 127.0.0.1).</summary>
public sealed class ResourceServerOptions
{
    /// <summary>The directory served: the download root.</summary>
    public required string Root { get; init; }

    /// <summary>The plain HTTP port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>With a certificate, HTTPS is served on <see cref="HttpsPort"/> (0 picks a free one).</summary>
    public X509Certificate2? Certificate { get; init; }

    public int HttpsPort { get; init; }

    /// <summary>Receives one line per request; the console by default.</summary>
    public Action<string> RequestLog { get; init; } = Console.WriteLine;
}
