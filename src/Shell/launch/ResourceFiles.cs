using Zandrel.Launch.Cache;
/// <summary>
/// The fixed file and folder names of the update path, shared by the shell, the packer, the
/// benchmarks and the tests.
/// </summary>
public static class ResourceFiles
{
    /// <summary>The manifest, on the resource server and in the cache directory.</summary>
    public const string Manifest = "info.txt";

    /// <summary>The Ed25519 signature of the manifest's exact bytes, beside it on the resource server; read by clients of earlier builds.</summary>
    public const string ManifestSignature = Manifest + ".sig";

    /// <summary>The signed release statement, beside the manifest; in the cache directory, the highest one accepted.</summary>
    public const string Release = "release.json";

    /// <summary>The Ed25519 signature of the release statement's exact bytes, beside it on the resource server.</summary>
    public const string ReleaseSignature = Release + ".sig";

    /// <summary>The encrypted script assembly.</summary>
    public const string Script = "game.dat";

    /// <summary>The packaged resource archive, in the streaming assets directory and (while it is unpacked) in the cache directory.</summary>
    public const string Archive = "res.zip";

    /// <summary>The platform folder of the download root.</summary>
    public const string Platform = "android";

    /// <summary>The cache directory inside the persistent data directory.</summary>
    public const string CacheFolder = "dcache";

    /// <summary>The cache index (size, last-write time and MD5 of each listed file) in the cache directory.</summary>
    public const string CacheIndex = "info.idx";
}
