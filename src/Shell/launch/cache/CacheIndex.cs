using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using Zandrel.Launch.Manifest;

namespace Zandrel.Launch.Cache;

/// <summary>
/// The cache index "info.idx": for each listed file with an MD5 suffix, its size, last-write time
/// and the digest it was found to match (or the suffix it was kept under when that proved no MD5). A file whose size and time are unchanged is taken as still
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

    /// <summary>Whether the file is unchanged since it was found to match <paramref name="suffix"/> as its MD5.</summary>
    // Runs once per cached file within the launch's first second, before tiering would optimize it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Matches(string name, CachedFile file, string suffix) =>
        records.TryGetValue(name, out var record) && record == CacheIndexRecord.Of(file, suffix);

    /// <summary>Whether the file is unchanged since it was kept under <paramref name="suffix"/>, taken as no MD5.</summary>
    public bool IsKeptWithoutDigest(string name, CachedFile file, string suffix) =>
        records.TryGetValue(name, out var record) && record == CacheIndexRecord.KeptWithoutDigest(file, suffix);

    /// <summary>Notes that the file, as it is now, has the MD5 <paramref name="suffix"/> names.</summary>
    public void Record(string name, FileInfo file, string suffix) => Note(name, file, CacheIndexRecord.Of, suffix);

    /// <summary>Notes that the file, as it is now, was kept under <paramref name="suffix"/> although that is not its MD5.</summary>
    public void RecordKeptWithoutDigest(string name, FileInfo file, string suffix) => Note(name, file, CacheIndexRecord.KeptWithoutDigest, suffix);

    /// <summary>Writes the index when it changed, keeping only the names in <paramref name="listed"/>.</summary>
    public void Save(IReadOnlyCollection<string> listed)
    {
        if (!changed && ListsEveryRecord(listed)) return;
        var keep = listed.Select(entry => ManifestEntry.Parse(entry).Name).ToHashSet(StringComparer.Ordinal);
        var stale = records.Keys.Where(name => !keep.Contains(name)).ToList();
        foreach (var name in stale) records.TryRemove(name, out _);
        if (!changed && stale.Count == 0) return;
        var text = new StringBuilder();
        foreach (var (name, record) in records) text.Append(record.Format(name)).Append('\n');
        LocalManifestFile.Write(path, Encoding.UTF8.GetBytes(text.ToString()));
        changed = false;
    }

    // Without a change the list names the very files the index holds, as a rule: counted by the names'
    // spans, without parsing the list into a set. A name listed twice can hide one stale line, which is
    // harmless: a line only vouches for a file as it was when hashed.
    private bool ListsEveryRecord(IReadOnlyCollection<string> listed)
    {
        if (listed.Count < records.Count) return false;
        var lookup = records.GetAlternateLookup<ReadOnlySpan<char>>();
        var found = 0;
        foreach (var entry in listed)
        {
            var colon = entry.IndexOf(':', StringComparison.Ordinal);
            if (lookup.ContainsKey(colon < 0 ? entry : entry.AsSpan(0, colon))) found++;
        }
        return found == records.Count;
    }

    private void Note(string name, FileInfo file, Func<CachedFile, string, CacheIndexRecord> record, string suffix)
    {
        if (name.Contains('\n', StringComparison.Ordinal) || name.Contains('\r', StringComparison.Ordinal)) return;
        file.Refresh();
        records[name] = record(CachedFile.Of(file), suffix);
        changed = true;
    }
}
