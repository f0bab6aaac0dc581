namespace Platform.Social;

/// <summary>The answer to a refresh of the access token.</summary>
public sealed class AccessTokenRefreshResult : SocialResult
{
    /// <summary>The refreshed access token, or null when the refresh failed.</summary>
    public string? AccessToken { get; init; }
}
