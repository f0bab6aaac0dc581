namespace Zandrel.Launch.Cache;

/// <summary>What the cache check needs of a cached file: its size and last-write time (UTC ticks).</summary>
internal readonly record struct CachedFile(long Length, long LastWriteTicks)
{
    public static CachedFile Of(FileInfo file) => new(file.Length, file.LastWriteTimeUtc.Ticks);
}
