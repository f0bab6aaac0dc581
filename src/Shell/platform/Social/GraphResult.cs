namespace Platform.Social;

/// <summary>The answer to a graph query.</summary>
public sealed class GraphResult : SocialResult
{
    /// <summary>The answer's fields by name.</summary>
    public IReadOnlyDictionary<string, string> Fields { get; init; } = new Dictionary<string, string>();
}
