namespace Release;

/// <summary>What to release and how.</summary>
public sealed record ReleaseSettings
{
    /// <summary>The systems to publish for.</summary>
    public required IReadOnlyList<ReleaseTarget> Targets { get; init; }

    /// <summary>The folder shipped as StreamingAssets; must hold the packed "res.zip".</summary>
    public required string StreamingAssets { get; init; }

    /// <summary>Where the archives go; each publish folder goes below its "publish/" folder.</summary>
    public required string Output { get; init; }

    /// <summary>MSBuild properties for every publish: build settings such as ZandrelResourceHost.</summary>
    public IReadOnlyDictionary<string, string> Properties { get; init; } = new Dictionary<string, string>();

    /// <summary>Build with the development values as they are set, unchecked, instead of a shipping build.</summary>
    public bool Development { get; init; }

    /// <summary>The app's version: the build setting ZandrelApplicationVersion of every publish and the Velopack packages' version.</summary>
    public required string AppVersion { get; init; }

    /// <summary>An earlier release folder (or its shell feed) to make deltas from; null: what the output's feed already holds.</summary>
    public string? Previous { get; init; }

    /// <summary>The update key's private half (PKCS#8 PEM) that signs the shell feed's statement; null: the feed is not signed.</summary>
    public string? SigningKey { get; init; }

    /// <summary>Publish one executable file (native libraries inside) beside assets/ and StreamingAssets/.</summary>
    public bool SingleFile { get; init; }
}
