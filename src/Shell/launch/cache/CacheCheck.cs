using System.Runtime.CompilerServices;
using Engine.App;
using Zandrel.Launch.Download;

namespace Zandrel.Launch.Cache;

/// <summary>
/// Checks the local manifest's entries against the cache directory before they are compared with
/// the remote list: an entry whose file is missing, or no longer matches its MD5 suffix (signed: the
/// accepted release statement's length and SHA-256), is not current, so the update fetches it again.
/// The cache index spares hashing unchanged files, except the game code of a signed update, which is
/// hashed at every launch. A file kept last launch under a suffix taken as no MD5 is not current either:
/// it is fetched once more.
/// </summary>
internal sealed class CacheCheck
{
    private const int NamesShown = 10;

    // Below this many entries a plain loop is quicker than starting parallel work (and compiling it, at launch).
    private const int ParallelFrom = 256;

    private readonly string cachepath;
    private readonly List<string> entries;
    private readonly CacheIndex index;
    private readonly ReleaseStatement? statement;
    private readonly string scriptName;
    private readonly EntryState[] states;
    private readonly ManifestEntry[] parsed;

    /// <param name="cachepath">The cache directory.</param>
    /// <param name="entries">The local manifest's file entries.</param>
    /// <param name="index">The cache index; files hashed here are noted in it.</param>
    /// <param name="statement">The accepted release statement of a signed update; null for unsigned updates.</param>
    /// <param name="scriptName">The game code's name, hashed at every signed launch.</param>
    public CacheCheck(string cachepath, List<string> entries, CacheIndex index, ReleaseStatement? statement, string scriptName)
    {
        this.cachepath = cachepath;
        this.entries = entries;
        this.index = index;
        this.statement = statement;
        this.scriptName = scriptName;
        states = new EntryState[entries.Count];
        parsed = new ManifestEntry[entries.Count];
    }

    private enum EntryState
    {
        Current,
        Missing,
        Changed,
        ToHash,
        KeptWithoutDigest,
    }

    /// <summary>Whether <see cref="Inspect()"/> looks at the files; off only where a benchmark weighs the check against a launch without it.</summary>
    internal static bool InspectsFiles { get; set; } = true;

    /// <summary>Whether some file must be hashed: call <see cref="Hash()"/> then (it takes a while; off the main thread).</summary>
    public bool NeedsHashing { get; private set; }

    /// <summary>Whether the cached game code is not the one the accepted release statement names (after <see cref="Current()"/>).</summary>
    public bool ScriptChanged { get; private set; }

    /// <summary>The names of the files that were kept last launch under a suffix taken as no MD5 (after <see cref="Current()"/>).</summary>
    public IReadOnlySet<string> KeptWithoutDigest { get; private set; } = new HashSet<string>();

    /// <summary>Looks at every file's presence, size and time: cheap, in parallel.</summary>
    public void Inspect()
    {
        using var files = InspectsFiles ? CacheFileStatus.Open(cachepath) : null;
        ForEachEntry(i =>
        {
            parsed[i] = ManifestEntry.Parse(entries[i]);
            states[i] = files is null ? EntryState.Current : Inspect(parsed[i], files.Look(parsed[i].Name));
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
        var keptWithoutDigest = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var state = states[i];
            if (state == EntryState.Current) current.Add(entries[i]);
            else repaired.Add($"\"{parsed[i].Name}\" ({Describe(state)})");
            if (state == EntryState.KeptWithoutDigest) keptWithoutDigest.Add(parsed[i].Name);
            if (state == EntryState.Changed && statement is not null && parsed[i].Name == scriptName) ScriptChanged = true;
        }
        KeptWithoutDigest = keptWithoutDigest;
        if (repaired.Count > 0)
        {
            var names = string.Join(", ", repaired.Take(NamesShown)) + (repaired.Count > NamesShown ? $" and {repaired.Count - NamesShown} more" : "");
            Log.Warning($"{repaired.Count} cached files no longer match the local manifest and are fetched again: {names}.");
        }
        return current;
    }

    private static string Describe(EntryState state) => state switch
    {
        EntryState.Missing => "missing",
        EntryState.KeptWithoutDigest => "kept last launch under a suffix taken as no MD5",
        _ => "changed",
    };

    private void ForEachEntry(Action<int> action)
    {
        if (entries.Count >= ParallelFrom)
        {
            Parallel.For(0, entries.Count, action);
            return;
        }
        for (var i = 0; i < entries.Count; i++) action(i);
    }

    // Runs once per cached file within the launch's first second, before tiering would optimize it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private EntryState Inspect(ManifestEntry entry, CachedFile? found)
    {
        if (found is not { } file) return EntryState.Missing;
        // Small game code is hashed at once: handing it to another thread would cost the launch a frame.
        if (statement is not null && entry.Name == scriptName) return file.Length <= DownloadedFile.QuickToHashBytes ? Hash(entry) : EntryState.ToHash;
        if (!entry.HasMd5 || index.Matches(entry.Name, file, entry.Suffix)) return EntryState.Current;
        if (statement is null && index.IsKeptWithoutDigest(entry.Name, file, entry.Suffix)) return EntryState.KeptWithoutDigest;
        return EntryState.ToHash;
    }

    private EntryState Hash(ManifestEntry entry)
    {
        CacheRelativePath.TryResolve(cachepath, entry.Name, out var path);
        try
        {
            var file = new FileInfo(path);
            FileFacts? stated = statement is not null && statement.Files.TryGetValue(entry.Name, out var facts) ? facts : null;
            if (stated is { } signed && file.Length != signed.Length) return EntryState.Changed;
            if (entry.Md5 is not { } md5 || !FileDigests.Of(path, withSha256: stated is not null).Match(md5, stated)) return EntryState.Changed;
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
