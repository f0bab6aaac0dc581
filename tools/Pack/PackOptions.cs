namespace Pack;

/// <summary>What to pack and where to write it.</summary>
public sealed class PackOptions
{
    /// <summary>The built script assembly; written encrypted as "game.dat".</summary>
    public required string Assembly { get; init; }

    /// <summary>Folders whose files (with their subfolders) become resource files, paths relative to each folder.</summary>
    public IReadOnlyList<string> ResourceFolders { get; init; } = [];

    /// <summary>Asset bundles built from folders and served as resource files under their names.</summary>
    public IReadOnlyList<BundleSource> Bundles { get; init; } = [];

    /// <summary>The download root; files go to &lt;root&gt;/&lt;region&gt;/down/android/.</summary>
    public required string OutputRoot { get; init; }

    /// <summary>Where "res.zip" is written, outside the download root; "StreamingAssets" beside the root when not given.</summary>
    public string? StreamingAssets { get; init; }

    /// <summary>The game server's address, written as the resource "server.json"; a resource folder may bring that file instead.</summary>
    public GameServerAddress? GameServer { get; init; }

    /// <summary>Region code of the build served.</summary>
    public string Region { get; init; } = ZANDREL.BuildSettings.RegionId;

    /// <summary>Newest app version announced by the manifest.</summary>
    public string AppVersion { get; init; } = ZANDREL.BuildSettings.ApplicationVersion;

    /// <summary>Address of the app's download page.</summary>
    public string DownloadPage { get; init; } = "";

    public string ResourceVersion { get; init; } = "1.0";

    public string DataVersion { get; init; } = "1.0";

    /// <summary>The Ed25519 private key (PKCS#8 PEM file) that signs "info.txt.sig" and the release statement; unsigned when not given.</summary>
    public string? SigningKey { get; init; }

    /// <summary>The release number of the statement; one more than the one in the root it replaces (else 1) when not given.</summary>
    public long? Release { get; init; }

    /// <summary>Days from now until the statement expires; 0 or less writes one already expired.</summary>
    public int ExpiresDays { get; init; } = ReleaseWriter.DefaultExpiresDays;

    /// <summary>The manifest's date text; the packing time when not given.</summary>
    public string? Date { get; init; }
}
