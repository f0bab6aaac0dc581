using System.Collections;
using System.Runtime.ExceptionServices;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Routines;
using Zandrel.Launch.Archive;
using Zandrel.Launch.Cache;

public partial class Preload
{
    /// <summary>Set when the local package routine found too little free space for the archive; the update then ends.</summary>
    private bool localPackageOutOfSpace;

    /// <summary>
    /// The local package routine: on the first launch (no "info.txt" in the cache directory) copies
    /// the packaged "res.zip" into the cache directory, unpacks it there off the frame loop and
    /// removes the copy.
    /// </summary>
    public IEnumerator GetLocalRes()
    {
        if (File.Exists(Path.Combine(cachepath, finfo))) yield break;
        SetStatus("Unzip the local file ...");
        // The streaming assets directory is a local folder on desktop: request it by its file: address.
        var source = new Uri(Path.GetFullPath(Path.Combine(Application.StreamingAssetsPath, reszip))).AbsoluteUri;
        var cacheresfile = Path.Combine(cachepath, reszip);
        using (var req = SecureWebRequest.Get(source, logFailure: false))
        {
            req.SaveBodyToFile(cacheresfile, removeOnAbort: true);
            req.FreeSpaceReserve = DiskReserve.For(cachepath);
            req.Send();
            yield return req;
            if (req.IsTooLarge)
            {
                Log.Warning($"The packaged archive {source} is not unpacked: {req.Error} (the file cap); the update fetches the files it holds.");
                yield break;
            }
            SecureWebRequest.LogFailure(req);
            if (req.IsNetworkError || req.IsHttpError) yield break;
        }
        SetStatus("Unzip the local file, pre load game ...");
        // A large archive takes seconds: frames, the loading screen and window events go on meanwhile.
        var unpack = Task.Run(() => UnZipFile(cacheresfile, cachepath));
        yield return new WaitForTask(unpack);
        TryDelete(cacheresfile);
        if (unpack.Exception?.InnerException is CacheFullException full)
        {
            Log.Error("The packaged archive is not unpacked: " + full.Message);
            localPackageOutOfSpace = true;
            yield break;
        }
        if (unpack.Exception?.InnerException is { } failure) ExceptionDispatchInfo.Throw(failure);
        yield return null;
    }

    /// <summary>
    /// Unpacks every entry of the zip archive at <paramref name="zipPath"/> below <paramref name="outPath"/>,
    /// replacing files of the same name, and checks each entry's CRC-32. Entries whose path would leave
    /// <paramref name="outPath"/> are refused. A top-level "info.txt" is written after every other entry
    /// is on disk, and lists only files the archive delivered.
    /// </summary>
    /// <exception cref="InvalidDataException">A damaged entry (one that inflates past its declared size included), overlapping entries, a name held twice or an unreadable archive; every file written is removed and no manifest is written.</exception>
    /// <exception cref="CacheFullException">The archive's declared sizes, or the bytes written, would cut into the disk's reserve (<see cref="DiskReserve"/>); what was written is removed.</exception>
    public void UnZipFile(string zipPath, string outPath)
    {
        if (!File.Exists(zipPath))
        {
            Log.Error("没有此文件路径：" + zipPath);
            return;
        }
        ArchiveUnpacker.Unpack(zipPath, outPath, finfo);
        Log.Info("解压完成！");
    }
}
