using System.Collections;
using Engine.App;
using Zandrel.Launch.Cache;

// The update's downloads: every listed file the cache does not hold, one after another.
public partial class Preload
{
    /// <summary>
    /// Downloads the files the plan left in the manifest's list, refusing an entry whose name or address is unsafe
    /// (or, signed, that names no MD5), and records each arrived file in the cache index; the update stops
    /// when a file cannot be written or when any listed file did not arrive.
    /// </summary>
    private IEnumerator DownloadFiles(UpdateRun run)
    {
        var files = run.Manifest.filelist;
        downcount = files.Count;
        downcomplete = 0;
        for (var i = 0; i < downcount; i++)
        {
            var fps = files[i];
            var entry = ManifestEntry.Parse(fps);
            var name = entry.Name;
            if (!TryPlaceDownload(run, fps, entry, out var savefileurl))
            {
                if (run.Ended) yield break;
                continue;
            }
            yield return StartRoutine(DownloadFile(run.DownloadRoot + name, savefileurl, entry, Stated(name), run.Recheck.Contains(name)));
            if (downloadWriteFailure is { } failure)
            {
                Stop(run, NoWriteText, $"\"{name}\" cannot be written: {failure}");
                yield break;
            }
            if (File.Exists(savefileurl))
            {
                run.Current.Add(fps);
                run.Downloaded.Add(savefileurl);
                downcomplete++;
                if (entry.Md5 is not null && suffixTakenAsNoDigest) run.Index.RecordKeptWithoutDigest(name, new FileInfo(savefileurl), entry.Suffix);
                else if (entry.Md5 is not null) run.Index.Record(name, new FileInfo(savefileurl), entry.Suffix);
            }
        }
        if (downcomplete != downcount) Stop(run, RemoteErrorText, $"{downcount - downcomplete:N0} of {downcount:N0} listed files did not arrive (each refused entry has its own line)");
    }

    /// <summary>
    /// The cache path an entry downloads to, with the way to it cleared and its old copy deleted; false for an
    /// entry refused (with its log line), and when the way cannot be cleared, which stops the update.
    /// </summary>
    private bool TryPlaceDownload(UpdateRun run, string fps, ManifestEntry entry, out string savefileurl)
    {
        var problem = ResourceName.AddressProblem(run.DownloadRoot, entry.Name);
        if (problem is not null || !CacheRelativePath.TryResolve(cachepath, entry.Name, out savefileurl))
        {
            Log.Error($"Refused the manifest entry \"{LogForm(fps)}\": {problem ?? "its path leaves the cache directory"}.");
            savefileurl = "";
            return false;
        }
        if (acceptedStatement is not null && entry.Md5 is null)
        {
            Log.Error($"Refused the manifest entry \"{LogForm(fps)}\": a signed manifest binds every file by its MD5, and this entry names none.");
            return false;
        }
        if (!CacheObstacles.Clear(cachepath, savefileurl))
        {
            Stop(run, NoWriteText, $"the way to {savefileurl} cannot be cleared");
            return false;
        }
        if (File.Exists(savefileurl)) TryDelete(savefileurl);
        if (!File.Exists(savefileurl)) return true;
        Stop(run, NoWriteText, $"the old copy {savefileurl} cannot be deleted");
        return false;
    }
}
