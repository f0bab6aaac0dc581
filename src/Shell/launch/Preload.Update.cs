using System.Collections;
using System.Globalization;
using System.Text;
using Engine.App;
using Engine.Loop;
using Engine.UI;
using Engine.Web;

public partial class Preload
{
    private const string NoWriteText = "The local resource file cannot be written. Please check the authorization and reload the game.";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The update routine: seeds the cache from the packaged archive, fetches the manifest (retried
    /// every second), stops with the new-version dialog when the app is outdated, downloads every
    /// new or changed file, writes the local manifest and hands over to the script host.
    /// </summary>
    public IEnumerator UpdateRes()
    {
        yield return StartRoutine(GetLocalRes());

        var ret = "";
        var downloadurlroot = ZANDREL.Version.DownResUrl + "/" + ospath + "/";
        var trydown = 0;
        var isDownOK = false;
        while (!isDownOK)
        {
            using var req = SecureWebRequest.Get(ManifestUrl(downloadurlroot, DateTime.Now));
            SetStatus("Checking game resources ...");
            req.Send();
            yield return req;
            if (req.IsNetworkError || req.IsHttpError)
            {
                trydown++;
                SetStatus(string.Format(CultureInfo.InvariantCulture, "Net connect failed, retry {0} times ...", trydown));
                yield return new WaitForSeconds(1);
                continue;
            }
            ret = req.Text.Trim();
            isDownOK = true;
        }

        var rsinfo = ResInfo.FromJson(ret);
        if (rsinfo is null)
        {
            Stop("Net connect failed, quit app and reload again", "the manifest is no JSON object of the manifest's members");
            yield break;
        }
        if (IsNewerApp(rsinfo.mver))
        {
            ShowNewVersion(rsinfo);
            yield break;
        }

        var localinfopath = Path.Combine(cachepath, finfo);
        var OKfiles = new List<string>();
        if (!TryCreateCacheDirectory())
        {
            Stop(NoWriteText, $"the cache directory {cachepath} cannot be created");
            yield break;
        }
        if (ManifestPathConflict.Find(rsinfo.filelist.Select(ResInfo.EntryName)) is { } conflict)
        {
            Stop(RemoteErrorText, conflict);
            yield break;
        }
        if (File.Exists(localinfopath) && ResInfo.FromJson(File.ReadAllText(localinfopath).Trim()) is { } local)
        {
            rsinfo.filelist = ManifestComparison.TakeCurrent(local.filelist, rsinfo.filelist, OKfiles);
        }

        downcount = rsinfo.filelist.Count;
        downcomplete = 0;
        for (var i = 0; i < downcount; i++)
        {
            var fps = rsinfo.filelist[i];
            var name = ResInfo.EntryName(fps);
            var problem = ResourceName.AddressProblem(downloadurlroot, name);
            if (problem is not null || !CacheRelativePath.TryResolve(cachepath, name, out var savefileurl))
            {
                Log.Error($"Refused the manifest entry \"{LogForm(fps)}\": {problem ?? "its path leaves the cache directory"}.");
                continue;
            }
            if (!CacheObstacles.Clear(cachepath, savefileurl))
            {
                Stop(NoWriteText, $"the way to {savefileurl} cannot be cleared");
                yield break;
            }
            if (File.Exists(savefileurl)) TryDelete(savefileurl);
            if (File.Exists(savefileurl))
            {
                Stop(NoWriteText, $"the old copy {savefileurl} cannot be deleted");
                yield break;
            }
            yield return StartRoutine(DownloadFile(downloadurlroot + name, savefileurl, FileDigest.Expected(ResInfo.EntrySuffix(fps))));
            if (downloadWriteFailure is { } failure)
            {
                Stop(NoWriteText, $"\"{name}\" cannot be written: {failure}");
                yield break;
            }
            if (File.Exists(savefileurl))
            {
                OKfiles.Add(fps);
                downcomplete++;
            }
        }
        if (downcomplete != downcount)
        {
            Stop(RemoteErrorText, $"{downcount - downcomplete:N0} of {downcount:N0} listed files did not arrive (each refused entry has its own line)");
            yield break;
        }

        rsinfo.url = "";
        rsinfo.filelist = OKfiles;
        rsinfo.filecount = OKfiles.Count;
        WriteLocalManifest(localinfopath, rsinfo);
        ZANDREL.Version.resver = rsinfo.ver;
        ZANDREL.Version.dver = rsinfo.dver;

        SetStatus("Loading the game ...");
        pro.FillAmount = 1;
        yield return new WaitForSeconds(dtimeout);
        InitScriptHost();
    }

    /// <summary>
    /// The download routine for one file: streams <paramref name="fileurl"/> into <paramref name="savefileurl"/>,
    /// showing progress and speed every 0.1 s, and retries every second until the file has arrived.
    /// </summary>
    public IEnumerator DownloadFile(string fileurl, string savefileurl) => DownloadFile(fileurl, savefileurl, expectedMd5: null);

    /// <summary>
    /// As <see cref="DownloadFile(string, string)"/>; with <paramref name="expectedMd5"/> set, a file whose
    /// MD5 differs is removed and counts as a failed attempt, so nothing altered in transit is ever run or loaded.
    /// </summary>
    private IEnumerator DownloadFile(string fileurl, string savefileurl, byte[]? expectedMd5)
    {
        var isDownOK = false;
        var trydown = 0;
        var downshow = downcomplete + 1;
        downloadWriteFailure = null;
        var dspeed = "---";
        while (!isDownOK)
        {
            using var req = SecureWebRequest.Get(fileurl);
            req.SaveBodyToFile(savefileurl, removeOnAbort: true);
            SetStatus(Format("Downloading game resources ...  {0}/{1}, 0%, {2}", downshow, downcount, dspeed));
            pro.FillAmount = 0;
            sw.Restart();
            req.Send();
            yield return WaitForEndOfFrame.Instance;
            while (!req.IsDone)
            {
                var rate = Rate(req.BytesReceived, sw.Elapsed.TotalSeconds);
                if (rate != 0 && rate < mpmin) mpmin = rate;
                if (rate > mpmax) mpmax = rate;
                dspeed = FormatBytes(rate) + "/s";
                var fraction = req.Progress;
                SetStatus(Format("Downloading game resources ...  {0}/{1}, {2:f1}%, {3}", downshow, downcount, fraction * 100, dspeed));
                pro.FillAmount = fraction;
                yield return NextPoll(req);
            }
            sw.Stop();
            if (req.IsWriteError || req.IsTooLarge)
            {
                // Another attempt would fill the disk or fetch the oversized body again.
                downloadWriteFailure = req.Error;
                yield break;
            }
            var failed = req.IsNetworkError || req.IsHttpError;
            if (!failed && expectedMd5 is not null)
            {
                // Hashing a large file takes a while: off the main thread, so frames go on meanwhile.
                var check = Task.Run(() => FileDigest.Matches(savefileurl, expectedMd5));
                yield return new WaitForTask(check);
                failed = !check.Result;
            }
            if (failed)
            {
                trydown++;
                SetStatus(Format("Downloading game resources ...  {0}/{1}, failed. Retry {2} times...", downshow, downcount, trydown));
                pro.FillAmount = 0;
            }
            else
            {
                dspeed = FormatBytes(Rate(req.BytesReceived, sw.Elapsed.TotalSeconds)) + "/s";
                SetStatus(Format("Downloading game resources ...  {0}/{1}, 100%, {2}", downshow, downcount, dspeed));
                pro.FillAmount = 1;
                isDownOK = true;
            }
            yield return new WaitForSeconds(1);
        }
    }

    /// <summary>Waits <see cref="dtimeout"/> of the frame clock, or less when the request ends first, so its end is seen at once.</summary>
    internal static WaitUntil NextPoll(WebRequest req)
    {
        var due = Time.SecondsPrecise + dtimeout;
        return new WaitUntil(() => req.IsDone || Time.SecondsPrecise >= due);
    }

    /// <summary>The manifest address: the download root, "info.txt" and a time stamp that changes every minute.</summary>
    public static string ManifestUrl(string downloadurlroot, DateTime localTime) =>
        downloadurlroot + finfo + "?t=" + localTime.ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture);

    /// <summary>Raised with every text the status line is given.</summary>
    internal event Action<string>? StatusChanged;

    private void SetStatus(string text)
    {
        progress.Text = text;
        StatusChanged?.Invoke(text);
    }

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    /// <summary>Bytes per second, truncated; 0 before any time has passed.</summary>
    private static ulong Rate(long bytes, double seconds) => seconds > 0 ? (ulong)(bytes / seconds) : 0;

    private static bool IsNewerApp(string mver)
    {
        var newer = VersionText.IsNewer(mver, Application.Version);
        if (newer is null)
        {
            Log.Warning($"The manifest's app version \"{mver}\" and the installed \"{Application.Version}\" cannot be compared; taken as not newer.");
        }
        return newer == true;
    }

    private void ShowNewVersion(ResInfo rsinfo)
    {
        Log.Info($"The manifest announces app version {rsinfo.mver}, newer than the installed {Application.Version}: the update stops at the new-version dialog.");
        pnup.FindChildComponent<Label>("dlg/Text")!.Text = "find new version " + rsinfo.mver;
        var page = rsinfo.url + "?grid=" + ZANDREL.Version.Versubstr;
        pnup.FindChildComponent<Button>("dlg/btup")!.Node.OnButtonClick(() => Application.OpenURL(page));
        pnup.ShowFront();
    }

    private bool TryCreateCacheDirectory()
    {
        if (Directory.Exists(cachepath)) return true;
        try
        {
            Directory.CreateDirectory(cachepath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the cache directory {cachepath}: {e.Message}");
        }
        return Directory.Exists(cachepath);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot delete the old copy {path}: {e.Message}");
        }
    }

    /// <summary>Writes the local manifest to a temporary file and moves it over the old one, so it is never left torn.</summary>
    private static void WriteLocalManifest(string path, ResInfo manifest)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            stream.Write(Utf8.GetBytes(manifest.ToJson() + "\n"));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
