using System.Collections;
using Engine.Loop.Routines;
using Zandrel.Launch.Cache;
using Zandrel.Launch.Manifest;

// The update's plan: which listed files the cache already holds, and which are to be downloaded.
public partial class Preload
{
    /// <summary>
    /// Makes the cache directory, refuses a manifest that lists one file twice under names the file system
    /// takes as one, checks the cache (hashing changed files off the main thread) and leaves in the manifest's
    /// list only the files to download.
    /// </summary>
    private IEnumerator PlanCache(UpdateRun run)
    {
        var rsinfo = run.Manifest;
        if (!TryCreateCacheDirectory())
        {
            Stop(run, NoWriteText, $"the cache directory {cachepath} cannot be created");
            yield break;
        }
        // "./a" and "a" are one file: every comparison, the index and the local manifest see the normal name.
        rsinfo.filelist = rsinfo.filelist.ConvertAll(ManifestEntry.Normalize);
        if (ManifestPathConflict.Find(rsinfo.filelist.Select(e => ManifestEntry.Parse(e).Name)) is { } conflict)
        {
            Stop(run, RemoteErrorText, "the manifest lists " + conflict);
            yield break;
        }
        CachedState cached;
        if (run.EarlyCacheCheck is { } early)
        {
            if (!early.IsCompleted) yield return new WaitForTask(early);
            cached = early.GetAwaiter().GetResult();
        }
        else
        {
            cached = CachedState.Inspect(cachepath, run.LocalManifestPath, acceptedStatement, ScriptName);
            if (cached.Check is { NeedsHashing: true } changed)
            {
                // Hashing changed files takes a while: off the main thread, so frames go on meanwhile.
                var hashing = Task.Run(changed.Hash);
                yield return new WaitForTask(hashing);
                hashing.GetAwaiter().GetResult();
            }
        }
        run.Index = cached.Index;
        run.PreviouslyListed = cached.PreviouslyListed;
        if (cached.Check is { } check)
        {
            rsinfo.filelist = ManifestComparison.TakeCurrent(check.Current(), rsinfo.filelist, run.Current);
            if (check.ScriptChanged) DropScriptFromLocalManifest($"is not the one release {acceptedStatement!.Release} names");
            run.Recheck = check.KeptWithoutDigest;
        }
    }
}
