using System.Collections;
using Engine.Loop.Routines;
using Engine.Storage;
using Zandrel.Launch.Cache;

// The update's end on disk: the files, the index and the local manifest, in that order.
public partial class Preload
{
    /// <summary>
    /// Flushes the downloaded files, then saves the index and writes the local manifest that lists them; a list
    /// that changed removes the files of earlier releases and strays. Each wait is off the main thread.
    /// </summary>
    private IEnumerator Commit(UpdateRun run)
    {
        var rsinfo = run.Manifest;
        rsinfo.url = "";
        rsinfo.filelist = run.Current;
        rsinfo.filecount = run.Current.Count;
        if (run.Downloaded.Count > 0)
        {
            // The files reach the disk before the manifest that lists them; one flush for all of them, off the main thread.
            var flush = Task.Run(() => DiskFlush.Files(run.Downloaded));
            yield return new WaitForTask(flush);
            flush.GetAwaiter().GetResult();
        }
        run.Index.Save(run.Current);
        WriteLocalManifest(run.LocalManifestPath, rsinfo);
        if (run.Downloaded.Count > 0 || run.Current.Count != run.PreviouslyListed)
        {
            // The list changed: files of earlier releases and strays go, off the main thread. An unchanged
            // list costs no walk of the cache, so a warm launch stays as quick as it was.
            var cleanup = Task.Run(() => CacheCleanup.Run(cachepath, run.Current));
            yield return new WaitForTask(cleanup);
            cleanup.GetAwaiter().GetResult();
        }
        ZANDREL.Version.resver = rsinfo.ver;
        ZANDREL.Version.dver = rsinfo.dver;
    }
}
