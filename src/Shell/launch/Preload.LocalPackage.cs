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
    /// removes the copy. Each step's end wakes the frame loop, and the routine ends in the frame the
    /// unpacking ends in.
    /// </summary>
    public IEnumerator GetLocalRes()
    {
        if (File.Exists(Path.Combine(cachepath, finfo))) yield break;
        SetStatus("Unzip the local file ...");
        var source = Path.GetFullPath(Path.Combine(Application.StreamingAssetsPath, reszip));
        var cacheresfile = Path.Combine(cachepath, reszip);
        var copy = Task.Run(() => PackagedArchiveCopy.Copy(source, cacheresfile));
        yield return new WaitForTask(copy);
        if (copy.Result is { } failure)
        {
            if (failure.OverFileCap) Log.Warning($"The packaged archive {source} is not unpacked: {failure.Reason} (the file cap); the update fetches the files it holds.");
            else Log.Error($"Copying the packaged archive {source} failed: {failure.Reason}");
            yield break;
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
        if (unpack.Exception?.InnerException is { } error) ExceptionDispatchInfo.Throw(error);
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
