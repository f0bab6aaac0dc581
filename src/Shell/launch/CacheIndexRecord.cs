using System.Globalization;

/// <summary>
/// One line of the cache index: a file's size and last-write time (UTC ticks), and the MD5 it matched,
/// or "~" and the suffix it was kept under although that is not its MD5.
/// </summary>
internal readonly record struct CacheIndexRecord(long Length, long LastWriteTicks, string Digest)
{
    private const char NoDigestMark = '~';

    public static CacheIndexRecord Of(FileInfo file, string md5) => new(file.Length, file.LastWriteTimeUtc.Ticks, md5.ToLowerInvariant());

    public static CacheIndexRecord KeptWithoutDigest(FileInfo file, string suffix) => new(file.Length, file.LastWriteTimeUtc.Ticks, NoDigestMark + suffix.ToLowerInvariant());

    /// <summary>"length tab ticks tab digest tab name".</summary>
    public string Format(string name) => string.Create(CultureInfo.InvariantCulture, $"{Length}\t{LastWriteTicks}\t{Digest}\t{name}");

    public static bool TryParse(string line, out string name, out CacheIndexRecord record)
    {
        name = "";
        record = default;
        var parts = line.Split('\t', 4);
        if (parts.Length != 4 || parts[3].Length == 0) return false;
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var length)) return false;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)) return false;
        name = parts[3];
        record = new CacheIndexRecord(length, ticks, parts[2]);
        return true;
    }
}
