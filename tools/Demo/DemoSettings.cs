namespace Demo;

/// <summary>What the demo's command line asked for.</summary>
public sealed record DemoSettings
{
    /// <summary>The game project to build, pack and serve; the sample game when null.</summary>
    public string? GameProject { get; init; }

    /// <summary>Rebuild the game when its sources change; the running app reloads it in place.</summary>
    public bool Watch { get; init; }

    /// <summary>The app's data directory (the --data option); ZANDREL_DATA_DIR or the per-user default when null.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Delete the app's cache first, so the launch unpacks "res.zip" and downloads the rest again.</summary>
    public bool ClearCache { get; init; }
}
