using Zandrel.Launch.Cache;

namespace Zandrel.Launch.Archive;

/// <summary>
/// Watches the free space of the disk an archive is unpacked to while its entries are written: the
/// sizes an archive declares may be false, so the disk is looked at again after every mebibyte.
/// Safe to use from the unpacking workers at once.
/// </summary>
internal sealed class UnpackSpace(string directory)
{
    private const long CheckInterval = 1 << 20;

    private long sinceCheck;

    /// <summary>The bytes the unpack must leave free (<see cref="DiskReserve"/>), fixed when it begins.</summary>
    public long Reserve { get; } = DiskReserve.For(directory);

    /// <summary>Counts <paramref name="bytes"/> about to be written.</summary>
    /// <exception cref="CacheFullException">Writing them would cut into the reserve.</exception>
    public void Writing(long bytes)
    {
        if (Interlocked.Add(ref sinceCheck, bytes) < CheckInterval) return;
        Interlocked.Exchange(ref sinceCheck, 0);
        CacheFullException.ThrowIfShort(directory, CheckInterval, Reserve);
    }
}
