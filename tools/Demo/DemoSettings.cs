namespace Demo;

/// <summary>What the demo's command line asked for.</summary>
public sealed record DemoSettings
{
    /// <summary>Delete the app's cache first, so the launch unpacks "res.zip" and downloads the rest again.</summary>
    public bool ClearCache { get; init; }
}
