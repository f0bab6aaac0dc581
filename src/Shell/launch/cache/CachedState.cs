namespace Zandrel.Launch.Cache;

/// <summary>
/// The cache as the launch found it: its index and, when there is a local manifest, the check of the files it
/// lists (in their normal names) and how many entries it held (-1 without one).
/// </summary>
internal sealed record CachedState(CacheIndex Index, CacheCheck? Check, int PreviouslyListed)
{
    private const long EarlyFromBytes = 64 * 1024;

    /// <summary>
    /// Reads the index and the local manifest at <paramref name="localinfopath"/> and looks at every listed file
    /// (<see cref="CacheCheck.Inspect()"/>); a local manifest that is missing, empty or unreadable lists nothing.
    /// </summary>
    public static CachedState Inspect(string cachepath, string localinfopath, ReleaseStatement? statement, string scriptName)
    {
        var index = CacheIndex.Load(cachepath);
        if (ReadLocalManifest(localinfopath) is not { } local) return new CachedState(index, null, -1);
        var check = new CacheCheck(cachepath, local.filelist.ConvertAll(ManifestEntry.Normalize), index, statement, scriptName);
        check.Inspect();
        return new CachedState(index, check, local.filelist.Count);
    }

    /// <summary>
    /// Whether the local manifest is long enough (64 KiB, about a thousand entries) for its check to be started on
    /// a worker before the manifest arrives: for a short list the worker's start costs more than the check.
    /// </summary>
    public static bool IsWorthStartingEarly(string localinfopath)
    {
        var local = new FileInfo(localinfopath);
        return local.Exists && local.Length >= EarlyFromBytes;
    }

    /// <summary>
    /// The whole check of an unsigned update, hashing included: it needs no statement, so it runs while the manifest
    /// is fetched; the index is read while the local manifest is.
    /// </summary>
    public static async Task<CachedState> InspectAndHashAsync(string cachepath, string localinfopath, string scriptName)
    {
        var reading = Task.Run(() => CacheIndex.Load(cachepath));
        var local = ReadLocalManifest(localinfopath);
        var index = await reading.ConfigureAwait(false);
        if (local is null) return new CachedState(index, null, -1);
        var check = new CacheCheck(cachepath, local.filelist.ConvertAll(ManifestEntry.Normalize), index, statement: null, scriptName);
        check.Inspect();
        if (check.NeedsHashing) check.Hash();
        return new CachedState(index, check, local.filelist.Count);
    }

    private static ResInfo? ReadLocalManifest(string localinfopath) =>
        File.Exists(localinfopath) ? ResInfo.FromJson(File.ReadAllText(localinfopath).Trim()) : null;
}
