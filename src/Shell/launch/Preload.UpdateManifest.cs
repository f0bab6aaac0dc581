using System.Collections;
using Zandrel.Launch.Cache;

// The update's first step against the server: the manifest, fetched and verified.
public partial class Preload
{
    /// <summary>
    /// Fetches the manifest (with update keys, verified by the release statement that vouches for it) and
    /// reads it; an app older than the manifest's ends the update at the new-version dialog.
    /// </summary>
    private IEnumerator FetchAndVerifyManifest(UpdateRun run)
    {
        run.DownloadRoot = ZANDREL.Version.DownResUrl + "/" + ospath + "/";
        if (!TryReadUpdateKeys(out var keys))
        {
            run.Ended = true;
            yield break;
        }
        run.Keys = keys;
        var localinfopath = run.LocalManifestPath = Path.Combine(cachepath, finfo);
        // Unsigned, the cache check needs nothing from the server: a long one runs while the manifest is fetched.
        run.EarlyCacheCheck = keys is null && CachedState.IsWorthStartingEarly(localinfopath) ? Task.Run(() => CachedState.InspectAndHashAsync(cachepath, localinfopath, ScriptName)) : null;
        yield return StartRoutine(RequestManifest(run.DownloadRoot, keys));

        var rsinfo = ResInfo.FromJson(manifestText);
        if (rsinfo is null)
        {
            Stop(run, "Net connect failed, quit app and reload again", "the manifest is no JSON object of the manifest's members");
            yield break;
        }
        if (IsNewerApp(rsinfo.mver))
        {
            ShowNewVersion(rsinfo, run.DownloadRoot, keys);
            run.Ended = true;
            yield break;
        }
        run.Manifest = rsinfo;
    }
}
