using Engine.App;
using Zandrel.Launch.Manifest;

namespace Zandrel.Launch.Release;

/// <summary>
/// The highest release statement this cache has accepted, kept as its exact bytes in "release.json" of the
/// cache directory: a later update refuses an older release, and the same release with other bytes.
/// </summary>
internal sealed class AcceptedRelease
{
    private AcceptedRelease(long release, byte[] bytes)
    {
        Release = release;
        Bytes = bytes;
    }

    public long Release { get; }

    public byte[] Bytes { get; }

    /// <summary>The record of the cache directory; null when it has none (or one that cannot be read, with a warning).</summary>
    public static AcceptedRelease? Load(string cachepath)
    {
        var path = Path.Combine(cachepath, ResourceFiles.Release);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (ReleaseStatement.Parse(bytes, out var problem) is { } statement) return new AcceptedRelease(statement.Release, bytes);
            Log.Warning($"The cache's record of the accepted release cannot be read ({problem}); any signed release is taken.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cache's record of the accepted release cannot be read ({e.Message}); any signed release is taken.");
        }
        return null;
    }

    /// <summary>Keeps <paramref name="bytes"/>, release <paramref name="release"/>, as the highest accepted; an error line when it cannot be written.</summary>
    public static void Save(string cachepath, long release, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(cachepath);
            LocalManifestFile.Write(Path.Combine(cachepath, ResourceFiles.Release), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot keep release {release} as the cache's highest accepted release: {e.Message}");
        }
    }
}
