namespace Platform.Social;

/// <summary>Receives the social-network service's answer to a request.</summary>
public delegate void SocialDelegate<in T>(T result) where T : SocialResult;
