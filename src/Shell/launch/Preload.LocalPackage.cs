using System.Collections;
using System.IO.Compression;
using Engine.App;

public partial class Preload
{
    private const int UnzipBufferSize = 2048;

    /// <summary>
    /// The local package routine: on the first launch (no "info.txt" in the cache directory) copies
    /// the packaged "res.zip" into the cache directory and unpacks it there.
    /// </summary>
    public IEnumerator GetLocalRes()
    {
        if (File.Exists(Path.Combine(cachepath, finfo))) yield break;
        SetStatus("Unzip the local file ...");
        // The streaming assets directory is a local folder on desktop: request it by its file: address.
        var source = new Uri(Path.GetFullPath(Path.Combine(Application.StreamingAssetsPath, reszip))).AbsoluteUri;
        var cacheresfile = Path.Combine(cachepath, reszip);
        using (var req = SecureWebRequest.Get(source))
        {
            req.SaveBodyToFile(cacheresfile, removeOnAbort: true);
            req.Send();
            yield return req;
            if (req.IsNetworkError || req.IsHttpError) yield break;
        }
        SetStatus("Unzip the local file, pre load game ...");
        UnZipFile(cacheresfile, cachepath);
        yield return null;
    }

    /// <summary>
    /// Unpacks every entry of the zip archive at <paramref name="zipPath"/> below <paramref name="outPath"/>,
    /// replacing files of the same name. Entries whose path would leave <paramref name="outPath"/> are
    /// refused. A top-level "info.txt" is written after every other entry, so the local manifest
    /// never lists a file that has not arrived.
    /// </summary>
    public void UnZipFile(string zipPath, string outPath)
    {
        if (!File.Exists(zipPath))
        {
            Log.Error("没有此文件路径：" + zipPath);
            return;
        }
        using var file = File.OpenRead(zipPath);
        using var zip = new ZipArchive(file, ZipArchiveMode.Read);
        var manifests = new List<ZipArchiveEntry>();
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName == finfo) manifests.Add(entry);
            else UnpackEntry(entry, outPath);
        }
        foreach (var manifest in manifests) UnpackEntry(manifest, outPath);
        Log.Info("解压完成！");
    }

    private static void UnpackEntry(ZipArchiveEntry entry, string outPath)
    {
        if (!CacheRelativePath.TryResolve(outPath, entry.FullName, out var target))
        {
            Log.Error($"Refused the archive entry \"{entry.FullName}\": its path leaves {outPath}.");
            return;
        }
        var directory = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        if (entry.Name.Length == 0) return; // a directory entry
        using var output = new FileStream(target, FileMode.Create, FileAccess.Write);
        using var input = entry.Open();
        var buffer = new byte[UnzipBufferSize];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) >= 1) output.Write(buffer, 0, read);
    }
}
