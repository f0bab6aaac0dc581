namespace Platform.Social;

/// <summary>The answer to an app-link request.</summary>
public sealed class AppLinkResult : SocialResult
{
    /// <summary>The link that opened the app, or an empty text.</summary>
    public string Url { get; init; } = "";
}
