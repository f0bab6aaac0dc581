namespace Demo;

/// <summary>What the demo's command line asked for.</summary>
public sealed record DemoSettings
{
    /// <summary>The game project to build, pack and serve; the sample game when null.</summary>
    public string? GameProject { get; init; }

    /// <summary>Rebuild the game when its sources change; the running app reloads it in place.</summary>
    public bool Watch { get; init; }

    /// <summary>Delete the app's cache first, so the launch unpacks "res.zip" and downloads the rest again.</summary>
    public bool ClearCache { get; init; }

    /// <summary>The resource server's port; null for the development port when free, else one the system picks.</summary>
    public int? ResourcePort { get; init; }

    /// <summary>The game server's port; null for the development port when free, else one the system picks.</summary>
    public int? GamePort { get; init; }

    /// <summary>The app's data directory (cache, preferences, log, instance lock) for this run; null for ZANDREL_DATA_DIR or the user's.</summary>
    public string? DataFolder { get; init; }
}
