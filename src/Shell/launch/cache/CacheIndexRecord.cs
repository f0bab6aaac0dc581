using System.Globalization;

namespace Zandrel.Launch.Cache;

/// <summary>
/// One line of the cache index: a file's size and last-write time (UTC ticks), and the MD5 it matched,
/// or "~" and the suffix it was kept under although that is not its MD5.
/// </summary>
internal readonly record struct CacheIndexRecord(long Length, long LastWriteTicks, string Digest)
{
    private const char NoDigestMark = '~';

    public static CacheIndexRecord Of(CachedFile file, string md5) => new(file.Length, file.LastWriteTicks, md5.ToLowerInvariant());

    public static CacheIndexRecord KeptWithoutDigest(CachedFile file, string suffix) => new(file.Length, file.LastWriteTicks, NoDigestMark + suffix.ToLowerInvariant());

    /// <summary>"length tab ticks tab digest tab name".</summary>
    public string Format(string name) => string.Create(CultureInfo.InvariantCulture, $"{Length}\t{LastWriteTicks}\t{Digest}\t{name}");

    public static bool TryParse(string line, out string name, out CacheIndexRecord record)
    {
        name = "";
        record = default;
        // Cut by spans: only the name and the digest become strings.
        var rest = line.AsSpan();
        if (!TakeField(ref rest, out var lengthText) || !TakeField(ref rest, out var ticksText) || !TakeField(ref rest, out var digest)) return false;
        if (rest.IsEmpty) return false;
        if (!long.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out var length)) return false;
        if (!long.TryParse(ticksText, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)) return false;
        name = rest.ToString();
        record = new CacheIndexRecord(length, ticks, digest.ToString());
        return true;
    }

    private static bool TakeField(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> field)
    {
        var tab = rest.IndexOf('\t');
        field = tab < 0 ? default : rest[..tab];
        rest = tab < 0 ? default : rest[(tab + 1)..];
        return tab >= 0;
    }
}
