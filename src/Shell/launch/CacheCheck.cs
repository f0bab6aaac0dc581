using System.Security.Cryptography;
using Engine.App;

/// <summary>
/// Checks the local manifest's entries against the cache directory before they are compared with
/// the remote list: an entry whose file is missing, or no longer matches its MD5 suffix, is not
/// current, so the update fetches it again. The cache index spares hashing unchanged files.
/// </summary>
internal sealed class CacheCheck
{
    private const int NamesShown = 10;

    // Below this many entries a plain loop is quicker than starting parallel work (and compiling it, at launch).
    private const int ParallelFrom = 256;

    private readonly string cachepath;
    private readonly List<string> entries;
    private readonly CacheIndex index;
    private readonly bool signed;
    private readonly EntryState[] states;
    private readonly ManifestEntry[] parsed;

    /// <param name="cachepath">The cache directory.</param>
    /// <param name="entries">The local manifest's file entries.</param>
    /// <param name="index">The cache index; files hashed here are noted in it.</param>
    /// <param name="signed">Whether updates are signed: then only a verified MD5 counts, never a suffix an unsigned update took as no digest.</param>
    public CacheCheck(string cachepath, List<string> entries, CacheIndex index, bool signed)
    {
        this.cachepath = cachepath;
        this.entries = entries;
        this.index = index;
        this.signed = signed;
        states = new EntryState[entries.Count];
        parsed = new ManifestEntry[entries.Count];
    }

    private enum EntryState
    {
        Current,
        Missing,
        Changed,
        ToHash,
    }

    /// <summary>Whether some file must be hashed: call <see cref="Hash()"/> then (it takes a while; off the main thread).</summary>
    public bool NeedsHashing { get; private set; }

    /// <summary>Looks at every file's presence, size and time: cheap, in parallel.</summary>
    public void Inspect()
    {
        ForEachEntry(i =>
        {
            parsed[i] = ManifestEntry.Parse(entries[i]);
            states[i] = Inspect(parsed[i]);
        });
        NeedsHashing = states.Contains(EntryState.ToHash);
    }

    /// <summary>Hashes the files whose size or time changed since the index saw them, in parallel.</summary>
    public void Hash() => ForEachEntry(i =>
    {
        if (states[i] == EntryState.ToHash) states[i] = Hash(parsed[i]);
    });

    /// <summary>The entries still current, in order; the others are named in one warning line.</summary>
    public List<string> Current()
    {
        var current = new List<string>(entries.Count);
        var repaired = new List<string>();
        for (var i = 0; i < entries.Count; i++)
        {
            if (states[i] == EntryState.Current) current.Add(entries[i]);
            else repaired.Add($"\"{parsed[i].Name}\" ({(states[i] == EntryState.Missing ? "missing" : "changed")})");
        }
        if (repaired.Count > 0)
        {
            var names = string.Join(", ", repaired.Take(NamesShown)) + (repaired.Count > NamesShown ? $" and {repaired.Count - NamesShown} more" : "");
            Log.Warning($"{repaired.Count} cached files no longer match the local manifest and are fetched again: {names}.");
        }
        return current;
    }

    private void ForEachEntry(Action<int> action)
    {
        if (entries.Count >= ParallelFrom)
        {
            Parallel.For(0, entries.Count, action);
            return;
        }
        for (var i = 0; i < entries.Count; i++) action(i);
    }

    private EntryState Inspect(ManifestEntry entry)
    {
        if (!CacheRelativePath.TryResolve(cachepath, entry.Name, out var path)) return EntryState.Missing;
        var file = new FileInfo(path);
        if (!file.Exists) return EntryState.Missing;
        if (entry.Md5 is null || index.Matches(entry.Name, file, entry.Suffix, orKeptWithoutDigest: !signed)) return EntryState.Current;
        return EntryState.ToHash;
    }

    private EntryState Hash(ManifestEntry entry)
    {
        CacheRelativePath.TryResolve(cachepath, entry.Name, out var path);
        try
        {
            var file = new FileInfo(path);
            byte[] actual;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0)) actual = MD5.HashData(stream);
            if (!actual.AsSpan().SequenceEqual(entry.Md5)) return EntryState.Changed;
            index.Record(entry.Name, file, entry.Suffix);
            return EntryState.Current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the cached \"{entry.Name}\" to check it: {e.Message}");
            return EntryState.Changed;
        }
    }
}
