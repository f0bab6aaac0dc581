namespace Platform.Social;

/// <summary>The answer to a payment through the social network.</summary>
public sealed class PayResult : SocialResult
{
    /// <summary>The service's error code; 0 when the payment went through.</summary>
    public long ErrorCode { get; init; }
}
