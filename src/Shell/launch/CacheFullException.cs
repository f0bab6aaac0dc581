using Zandrel.Launch.Cache;
/// <summary>The cache directory's file system has less free space than is about to be written.</summary>
public sealed class CacheFullException(string message) : IOException(message)
{
    /// <summary>Throws when the file system of <paramref name="directory"/> has fewer than <paramref name="bytes"/> bytes free.</summary>
    public static void ThrowIfShort(string directory, long bytes) => ThrowIfShort(directory, bytes, reserve: 0);

    /// <summary>
    /// Throws when writing <paramref name="bytes"/> below <paramref name="directory"/> would leave less
    /// than <paramref name="reserve"/> bytes free on its file system.
    /// </summary>
    internal static void ThrowIfShort(string directory, long bytes, long reserve)
    {
        var free = DiskReserve.FreeBytes(directory);
        if (free - bytes < reserve)
        {
            throw new CacheFullException($"{bytes:N0} bytes are to be written below {directory}, where {free:N0} bytes are free and {reserve:N0} must stay free.");
        }
    }
}
