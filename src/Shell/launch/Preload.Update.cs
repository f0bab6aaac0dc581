using System.Collections;
using System.Globalization;
using System.Text;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Routines;
using Engine.Loop.Timing;
using Engine.Storage;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;
using Engine.Web;

public partial class Preload
{
    /// <summary>Failed MD5 checks in a row after which an unsigned manifest's suffix is taken as no digest.</summary>
    private const int SuffixChecksBeforeNoDigest = 3;

    /// <summary>
    /// Seconds the download routine waits after each attempt, the build setting ZandrelDownloadPauseSeconds
    /// (1 unless set); the tests and the launch benchmark shorten it, a game bundles many small files instead.
    /// </summary>
    internal static float DownloadPauseSeconds { get; set; } = ZANDREL.BuildSettings.DownloadPauseSeconds;

    /// <summary>Set by the download routine when it kept its file under a suffix it took as no MD5.</summary>
    private bool suffixTakenAsNoDigest;

    private const string NoWriteText = "The local resource file cannot be written. Please check the authorization and reload the game.";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The update routine: seeds the cache from the packaged archive, fetches the manifest (and, with
    /// update keys, the release statement that vouches for it; retried every second), stops with the new-version
    /// dialog when the app is outdated, checks the cache, downloads every new, changed or damaged
    /// file, writes the local manifest and hands over to the script host.
    /// </summary>
    public IEnumerator UpdateRes()
    {
        yield return StartRoutine(GetLocalRes());
        if (localPackageOutOfSpace)
        {
            Stop(NoWriteText, "the packaged archive does not fit on the disk");
            yield break;
        }

        var downloadurlroot = ZANDREL.Version.DownResUrl + "/" + ospath + "/";
        if (!TryReadUpdateKeys(out var keys)) yield break;
        var localinfopath = Path.Combine(cachepath, finfo);
        // Unsigned, the cache check needs nothing from the server: a long one runs while the manifest is fetched.
        var early = keys is null && CachedState.IsWorthStartingEarly(localinfopath) ? Task.Run(() => CachedState.InspectAndHash(cachepath, localinfopath, ScriptName)) : null;
        yield return StartRoutine(RequestManifest(downloadurlroot, keys));
        var ret = manifestText;

        var rsinfo = ResInfo.FromJson(ret);
        if (rsinfo is null)
        {
            Stop("Net connect failed, quit app and reload again", "the manifest is no JSON object of the manifest's members");
            yield break;
        }
        if (IsNewerApp(rsinfo.mver))
        {
            ShowNewVersion(rsinfo, downloadurlroot, keys);
            yield break;
        }

        var OKfiles = new List<string>();
        if (!TryCreateCacheDirectory())
        {
            Stop(NoWriteText, $"the cache directory {cachepath} cannot be created");
            yield break;
        }
        // "./a" and "a" are one file: every comparison, the index and the local manifest see the normal name.
        rsinfo.filelist = rsinfo.filelist.ConvertAll(ManifestEntry.Normalize);
        if (ManifestPathConflict.Find(rsinfo.filelist.Select(e => ManifestEntry.Parse(e).Name)) is { } conflict)
        {
            Stop(RemoteErrorText, "the manifest lists " + conflict);
            yield break;
        }
        CachedState cached;
        if (early is not null)
        {
            if (!early.IsCompleted) yield return new WaitForTask(early);
            cached = early.GetAwaiter().GetResult();
        }
        else
        {
            cached = CachedState.Inspect(cachepath, localinfopath, acceptedStatement, ScriptName);
            if (cached.Check is { NeedsHashing: true } changed)
            {
                // Hashing changed files takes a while: off the main thread, so frames go on meanwhile.
                var hashing = Task.Run(changed.Hash);
                yield return new WaitForTask(hashing);
                hashing.GetAwaiter().GetResult();
            }
        }
        var index = cached.Index;
        IReadOnlySet<string> recheck = new HashSet<string>();
        var previouslyListed = cached.PreviouslyListed;
        if (cached.Check is { } check)
        {
            rsinfo.filelist = ManifestComparison.TakeCurrent(check.Current(), rsinfo.filelist, OKfiles);
            if (check.ScriptChanged) DropScriptFromLocalManifest($"is not the one release {acceptedStatement!.Release} names");
            recheck = check.KeptWithoutDigest;
        }

        downcount = rsinfo.filelist.Count;
        downcomplete = 0;
        var downloaded = new List<string>();
        for (var i = 0; i < downcount; i++)
        {
            var fps = rsinfo.filelist[i];
            var entry = ManifestEntry.Parse(fps);
            var name = entry.Name;
            var problem = ResourceName.AddressProblem(downloadurlroot, name);
            if (problem is not null || !CacheRelativePath.TryResolve(cachepath, name, out var savefileurl))
            {
                Log.Error($"Refused the manifest entry \"{LogForm(fps)}\": {problem ?? "its path leaves the cache directory"}.");
                continue;
            }
            var md5 = entry.Md5;
            if (acceptedStatement is not null && md5 is null)
            {
                Log.Error($"Refused the manifest entry \"{LogForm(fps)}\": a signed manifest binds every file by its MD5, and this entry names none.");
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
            yield return StartRoutine(DownloadFile(downloadurlroot + name, savefileurl, entry, Stated(name), recheck.Contains(name)));
            if (downloadWriteFailure is { } failure)
            {
                Stop(NoWriteText, $"\"{name}\" cannot be written: {failure}");
                yield break;
            }
            if (File.Exists(savefileurl))
            {
                OKfiles.Add(fps);
                downloaded.Add(savefileurl);
                downcomplete++;
                if (md5 is not null && suffixTakenAsNoDigest) index.RecordKeptWithoutDigest(name, new FileInfo(savefileurl), entry.Suffix);
                else if (md5 is not null) index.Record(name, new FileInfo(savefileurl), entry.Suffix);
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
        if (downloaded.Count > 0)
        {
            // The files reach the disk before the manifest that lists them; one flush for all of them, off the main thread.
            var flush = Task.Run(() => DiskFlush.Files(downloaded));
            yield return new WaitForTask(flush);
            flush.GetAwaiter().GetResult();
        }
        index.Save(OKfiles);
        WriteLocalManifest(localinfopath, rsinfo);
        if (downloaded.Count > 0 || OKfiles.Count != previouslyListed)
        {
            // The list changed: files of earlier releases and strays go, off the main thread. An unchanged
            // list costs no walk of the cache, so a warm launch stays as quick as it was.
            var cleanup = Task.Run(() => CacheCleanup.Run(cachepath, OKfiles));
            yield return new WaitForTask(cleanup);
            cleanup.GetAwaiter().GetResult();
        }
        ZANDREL.Version.resver = rsinfo.ver;
        ZANDREL.Version.dver = rsinfo.dver;

        SetStatus("Loading the game ...");
        pro.FillAmount = 1;
        yield return new WaitForSeconds(dtimeout);
        InitScriptHost();
    }

    /// <summary>
    /// The download routine for one file: streams <paramref name="fileurl"/> into <paramref name="savefileurl"/>,
    /// showing progress and speed every 0.1 s, and retries every second until the file has arrived; an attempt
    /// that breaks off part-way keeps what arrived, and the next one asks for the rest.
    /// </summary>
    public IEnumerator DownloadFile(string fileurl, string savefileurl) => DownloadFile(fileurl, savefileurl, entry: null, stated: null, recheck: false);

    /// <summary>
    /// As <see cref="DownloadFile(string, string)"/>, checking the file against the MD5 its entry's suffix
    /// names and, when signed, the length and SHA-256 the release statement states (<paramref name="stated"/>;
    /// a longer body ends the request at that length): a file that differs is removed and counts as a failed
    /// attempt, retried after a pause that doubles with every such failure (<see cref="RetryPause"/>), and the
    /// next attempt asks for the file with a cache-busting query ("?v=" and the suffix), past a cache's stale
    /// copy. For an unsigned manifest a suffix that fails three times in a row is taken as not an MD5 and the
    /// file is kept; one kept so on the last launch (<paramref name="recheck"/>) is kept after one failure.
    /// For a signed one the digests always hold. A resumed file is checked over its whole bytes like any other.
    /// Every file is on disk before the routine ends.
    /// </summary>
    internal IEnumerator DownloadFile(string fileurl, string savefileurl, ManifestEntry? entry, FileFacts? stated, bool recheck)
    {
        var expectedMd5 = entry?.Md5;
        var signed = stated is not null;
        var mismatches = 0;
        suffixTakenAsNoDigest = false;
        var isDownOK = false;
        var trydown = 0;
        var downshow = downcomplete + 1;
        downloadWriteFailure = null;
        var dspeed = "---";
        var checkFailures = 0;
        ResumePoint? resume = null;
        while (!isDownOK)
        {
            var checkFailed = false;
            using var req = SecureWebRequest.Get(mismatches == 0 ? fileurl : fileurl + "?v=" + entry!.Value.Suffix);
            req.SaveBodyToFile(savefileurl, removeOnAbort: true);
            req.FreeSpaceReserve = DiskReserve.For(cachepath);
            // A body that breaks off keeps its part; the next attempt asks for the rest.
            req.KeepsPartialBody = true;
            if (resume is { } from) req.ResumeFrom(from.Offset, from.Validator);
            if (stated is { } facts) req.StopAfterFileBytes = facts.Length;
            SetStatus(Format("Downloading game resources ...  {0}/{1}, 0%, {2}", downshow, downcount, dspeed));
            pro.FillAmount = 0;
            sw.Restart();
            req.Send();
            var stall = new BodyStall();
            ShowStall(stall.Notice(req, Time.SecondsPrecise));
            yield return WaitForEndOfFrame.Instance;
            while (!req.IsDone)
            {
                ShowStall(stall.Notice(req, Time.SecondsPrecise));
                var rate = Rate(req.BytesReceived, sw.Elapsed.TotalSeconds);
                if (rate != 0 && rate < mpmin) mpmin = rate;
                if (rate > mpmax) mpmax = rate;
                dspeed = FormatBytes(rate) + "/s";
                var fraction = req.Progress;
                SetStatus(Format("Downloading game resources ...  {0}/{1}, {2:f1}%, {3}", downshow, downcount, fraction * 100, dspeed));
                pro.FillAmount = fraction;
                // Looked at the end of every frame, after the frame's posted completions: the end of the
                // request is seen in the frame it arrives, the status still refreshed every dtimeout.
                var due = Time.SecondsPrecise + dtimeout;
                do yield return WaitForEndOfFrame.Instance;
                while (!req.IsDone && Time.SecondsPrecise < due);
            }
            sw.Stop();
            ShowStall(null);
            if (req.IsWriteError || req.IsTooLarge)
            {
                // Another attempt would fill the disk or fetch the oversized body again.
                downloadWriteFailure = req.Error;
                yield break;
            }
            resume = ResumePoint.After(req, savefileurl, resume, stated?.Length);
            var failed = req.IsNetworkError || req.IsHttpError;
            if (!failed)
            {
                var lastCheck = !signed && (recheck || mismatches == SuffixChecksBeforeNoDigest - 1);
                var result = DownloadCheck.Kept;
                if (expectedMd5 is not null && DownloadedFile.IsQuickToHash(savefileurl))
                {
                    result = DownloadedFile.Settle(savefileurl, expectedMd5, stated, keepMismatch: lastCheck);
                }
                else if (expectedMd5 is not null)
                {
                    // Hashing a large file takes a while: off the main thread, so frames go on meanwhile.
                    var check = Task.Run(() => DownloadedFile.Settle(savefileurl, expectedMd5, stated, keepMismatch: lastCheck));
                    while (!check.IsCompleted) yield return WaitForEndOfFrame.Instance;
                    result = check.Result;
                }
                if (result == DownloadCheck.Mismatch) mismatches++;
                if (result == DownloadCheck.MismatchKept)
                {
                    suffixTakenAsNoDigest = true;
                    Log.Warning(recheck
                        ? $"\"{entry!.Value.Name}\" still fails its MD5 check: its suffix \"{entry.Value.Suffix}\" is taken as not an MD5 and the file is kept."
                        : $"\"{entry!.Value.Name}\" failed its MD5 check {SuffixChecksBeforeNoDigest} times in a row: its suffix \"{entry.Value.Suffix}\" is taken as not an MD5 and the file is kept.");
                }
                failed = result is DownloadCheck.Mismatch or DownloadCheck.Unreadable;
                checkFailed = failed;
                if (checkFailed) checkFailures++;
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
            // Without a pause a failed attempt still waits a frame, so a failing file is not asked for in every frame.
            var pause = checkFailed ? RetryPause.After(checkFailures, DownloadPauseSeconds) : DownloadPauseSeconds;
            if (failed || pause > 0) yield return new WaitForSeconds(pause);
        }
    }

    /// <summary>The manifest address: the download root, "info.txt" and a time stamp that changes every minute.</summary>
    public static string ManifestUrl(string downloadurlroot, DateTime localTime) =>
        downloadurlroot + finfo + MinuteStamp(localTime);

    /// <summary>The query "?t=" and the local time to the minute, so a cache never answers the next minute's request.</summary>
    private static string MinuteStamp(DateTime localTime) => "?t=" + localTime.ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture);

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

    private void ShowNewVersion(ResInfo rsinfo, string downloadurlroot, UpdateKeys? keys)
    {
        Log.Info($"The manifest announces app version {rsinfo.mver}, newer than the installed {Application.Version}: the update stops at the new-version dialog.");
        pnup.FindChildComponent<Label>("dlg/Text")!.Text = "find new version " + rsinfo.mver;
        var page = rsinfo.url + "?grid=" + ZANDREL.Version.Versubstr;
        var button = pnup.FindChildComponent<Button>("dlg/btup")!.Node;
        if (ShellUpdater is { } updater && ShellFeedSetting.Length > 0)
        {
            var feed = ShellFeedUrl(ShellFeedSetting, downloadurlroot);
            button.OnButtonClick(() => StartRoutine(UpdateShell(updater, feed, page, keys)));
        }
        else
        {
            button.OnButtonClick(() => Application.OpenURL(page));
        }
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
    private static void WriteLocalManifest(string path, ResInfo manifest) => LocalManifestFile.Write(path, Utf8.GetBytes(manifest.ToJson() + "\n"));
}
