namespace Platform.Social;

/// <summary>The answer to a share.</summary>
public sealed class ShareResult : SocialResult
{
    /// <summary>The identity of the shared post, or null.</summary>
    public string? PostId { get; init; }
}
