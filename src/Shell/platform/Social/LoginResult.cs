namespace Platform.Social;

/// <summary>The answer to a login.</summary>
public sealed class LoginResult : SocialResult
{
    /// <summary>The access token granted, or null when the login failed.</summary>
    public string? AccessToken { get; init; }
}
