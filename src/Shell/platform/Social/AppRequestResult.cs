namespace Platform.Social;

/// <summary>The answer to an app request sent to friends.</summary>
public sealed class AppRequestResult : SocialResult
{
    /// <summary>The identity of the request, or null.</summary>
    public string? RequestId { get; init; }

    /// <summary>The users the request went to.</summary>
    public IReadOnlyList<string> To { get; init; } = [];
}
