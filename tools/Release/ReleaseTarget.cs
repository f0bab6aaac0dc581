namespace Release;

/// <summary>A system the app ships for: its runtime identifier, the archive format and the folder the archive holds.</summary>
public sealed record ReleaseTarget(string RuntimeIdentifier, string ArchiveExtension, string ShippedFolder)
{
    /// <summary>The six shipped systems: Linux and Windows on x64 and Arm64 (tar.gz, zip), and both macOS processors (zip of ZandrelClient.app).</summary>
    public static IReadOnlyList<ReleaseTarget> All { get; } =
    [
        new("linux-x64", ".tar.gz", "ZandrelClient"),
        new("linux-arm64", ".tar.gz", "ZandrelClient"),
        new("win-x64", ".zip", "ZandrelClient"),
        new("win-arm64", ".zip", "ZandrelClient"),
        new("osx-x64", ".zip", "ZandrelClient.app"),
        new("osx-arm64", ".zip", "ZandrelClient.app"),
    ];

    /// <summary>macOS publishes are turned into an application bundle by the app's project.</summary>
    public bool IsMacBundle => RuntimeIdentifier.StartsWith("osx", StringComparison.Ordinal);

    /// <summary>The archive's file name, e.g. "ZandrelClient-linux-x64.tar.gz".</summary>
    public string ArchiveName => $"ZandrelClient-{RuntimeIdentifier}{ArchiveExtension}";
}
