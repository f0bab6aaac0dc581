namespace Platform.Social;

/// <summary>What the social-network service answers to a request: its raw text, an error text or a cancellation.</summary>
public class SocialResult
{
    /// <summary>The service's answer as it came.</summary>
    public string RawResult { get; init; } = "";

    /// <summary>The error text, or null when the request succeeded.</summary>
    public string? Error { get; init; }

    /// <summary>Whether the user cancelled the request.</summary>
    public bool Cancelled { get; init; }
}
