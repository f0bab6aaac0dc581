using System.Collections.Concurrent;
using System.Text;

/// <summary>
/// The cache index "info.idx": for each listed file with an MD5 suffix, its size, last-write time
/// and the digest it was found to match. A file whose size and time are unchanged is taken as still
/// matching without hashing it again; any other file is hashed. A damaged or missing index only
/// costs hashing.
/// </summary>
internal sealed class CacheIndex
{
    private readonly string path;
    private readonly ConcurrentDictionary<string, CacheIndexRecord> records;
    private volatile bool changed;

    private CacheIndex(string path, ConcurrentDictionary<string, CacheIndexRecord> records)
    {
        this.path = path;
        this.records = records;
    }

    /// <summary>Reads the index of the cache directory; lines that cannot be read are left out.</summary>
    public static CacheIndex Load(string cachepath)
    {
        var path = Path.Combine(cachepath, ResourceFiles.CacheIndex);
        var records = new ConcurrentDictionary<string, CacheIndexRecord>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(path))
            {
                foreach (var line in File.ReadLines(path, Encoding.UTF8))
                {
                    if (CacheIndexRecord.TryParse(line, out var name, out var record)) records[name] = record;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            records.Clear();
        }
        return new CacheIndex(path, records);
    }

    /// <summary>Whether the file is unchanged since it was found to match <paramref name="digest"/>.</summary>
    public bool Matches(string name, FileInfo file, string digest) =>
        records.TryGetValue(name, out var record) && record == CacheIndexRecord.Of(file, digest);

    /// <summary>Notes that the file, as it is now, matches <paramref name="digest"/>.</summary>
    public void Record(string name, FileInfo file, string digest)
    {
        if (name.Contains('\n', StringComparison.Ordinal) || name.Contains('\r', StringComparison.Ordinal)) return;
        file.Refresh();
        records[name] = CacheIndexRecord.Of(file, digest);
        changed = true;
    }

    /// <summary>Writes the index when it changed, keeping only the names in <paramref name="listed"/>.</summary>
    public void Save(IEnumerable<string> listed)
    {
        var keep = listed.Select(entry => ManifestEntry.Parse(entry).Name).ToHashSet(StringComparer.Ordinal);
        var stale = records.Keys.Where(name => !keep.Contains(name)).ToList();
        foreach (var name in stale) records.TryRemove(name, out _);
        if (!changed && stale.Count == 0) return;
        var text = new StringBuilder();
        foreach (var (name, record) in records) text.Append(record.Format(name)).Append('\n');
        LocalManifestFile.Write(path, Encoding.UTF8.GetBytes(text.ToString()));
        changed = false;
    }
}
