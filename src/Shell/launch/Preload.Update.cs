using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.App;
using Engine.Loop;
using Engine.Loop.Routines;
using Engine.Loop.Timing;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;
using Engine.Web;
using Zandrel.Launch.Cache;
using Zandrel.Launch.Download;
using Zandrel.Launch.Manifest;
using Zandrel.Launch.Release;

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
        var run = new UpdateRun();
        return InOrder(run,
            SeedFromPackage(run),
            FetchAndVerifyManifest(run),
            PlanCache(run),
            DownloadFiles(run),
            Commit(run),
            HandOver());
    }

    /// <summary>Runs the phases one after another in the one routine, their waits its own, until one ends the update.</summary>
    private static IEnumerator InOrder(UpdateRun run, params IEnumerator[] phases)
    {
        foreach (var phase in phases)
        {
            while (phase.MoveNext()) yield return phase.Current;
            if (run.Ended) yield break;
        }
    }

    /// <summary>Unpacks the packaged archive into an empty or older cache.</summary>
    private IEnumerator SeedFromPackage(UpdateRun run)
    {
        yield return StartRoutine(GetLocalRes());
        if (localPackageOutOfSpace) Stop(run, NoWriteText, "the packaged archive does not fit on the disk");
    }

    /// <summary>Shows that the game is loading, then hands over to the script host.</summary>
    private IEnumerator HandOver()
    {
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
    /// For a signed one the digests always hold. A resumed file is checked over its whole bytes like any other: the
    /// digests are taken as the bytes are written and carried from attempt to attempt, and a kept part that changed
    /// on the disk between them is read back.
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
        // Digested as the bytes are written and carried across the attempts, so a resumed file is not read back whole.
        using var received = expectedMd5 is null ? null : new BodyDigest(signed ? [HashAlgorithmName.MD5, HashAlgorithmName.SHA256] : [HashAlgorithmName.MD5]);
        while (!isDownOK)
        {
            var checkFailed = false;
            using var req = SecureWebRequest.Get(mismatches == 0 ? fileurl : fileurl + "?v=" + entry!.Value.Suffix);
            req.SaveBodyToFile(savefileurl, removeOnAbort: true);
            req.FreeSpaceReserve = DiskReserve.For(cachepath);
            // A body that breaks off keeps its part; the next attempt asks for the rest.
            req.KeepsPartialBody = true;
            if (resume is { } from) req.ResumeFrom(from.Offset, from.Validator);
            req.BodyDigest = received;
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
                var known = received is null ? null : DownloadedFile.Received(received, savefileurl, signed);
                if (expectedMd5 is not null && (known is not null || DownloadedFile.IsQuickToHash(savefileurl)))
                {
                    result = DownloadedFile.Settle(savefileurl, expectedMd5, stated, keepMismatch: lastCheck, known);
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
            // Without a pause an attempt still waits a frame, so a failing file is not asked for in every frame. The
            // pause's end wakes the frame loop: the next request goes out then, not in the next scheduled frame.
            var pause = checkFailed ? RetryPause.After(checkFailures, DownloadPauseSeconds) : DownloadPauseSeconds;
            yield return new WaitForSeconds(pause) { WakesFrameLoop = true };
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
